using System.Diagnostics;

namespace Stumpora.Engine.Raylib;

/// <summary>Finds a TrueType face on the machine: the usual font folders first, then fontconfig.</summary>
public static class FontLocator
{
    // In order of preference: a bold sans reads best on buttons and over the board.
    private static readonly string[] PreferredFiles =
    [
        "DejaVuSans-Bold.ttf",
        "DejaVuSans.ttf",
        "LiberationSans-Bold.ttf",
        "LiberationSans-Regular.ttf",
        "NotoSans-Bold.ttf",
        "NotoSans-Regular.ttf",
        "arialbd.ttf",
        "Arial Bold.ttf",
        "arial.ttf",
        "Arial.ttf",
    ];

    private static readonly string[] FontConfigPatterns = ["DejaVu Sans:bold", "Liberation Sans:bold", "Noto Sans:bold", "sans-serif:bold"];

    /// <summary>The face shipped beside the game, so every machine reads the same letters.</summary>
    public static readonly string ShippedFont = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The display face shipped beside the game (League Spartan Bold, SIL Open Font Licence): titles and numbers.</summary>
    public static readonly string ShippedDisplayFont = Path.Combine(AppContext.BaseDirectory, "fonts", "LeagueSpartan-Bold.otf");

    /// <summary>The path of a TTF file that exists (the shipped face first, then the machine's), or null when none was found.</summary>
    public static string? Find() => File.Exists(ShippedFont) ? ShippedFont : Find(FontFolders(), RunFontConfig);

    /// <summary>
    /// Looks in <paramref name="folders"/> (and their subfolders) for a preferred face, then asks
    /// <paramref name="fontConfig"/> (a pattern → a path or null).
    /// </summary>
    public static string? Find(IEnumerable<string> folders, Func<string, string?> fontConfig)
    {
        // One walk over the folders; the first folder holding a name wins.
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders.Where(Directory.Exists))
        {
            foreach (var path in TrueTypeFiles(folder))
            {
                byName.TryAdd(Path.GetFileName(path), path);
            }
        }
        foreach (var file in PreferredFiles)
        {
            if (byName.TryGetValue(file, out var path))
            {
                return path;
            }
        }
        foreach (var pattern in FontConfigPatterns)
        {
            var path = fontConfig(pattern);
            if (path is not null && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>The font folders of Linux, Windows and macOS that this user can read.</summary>
    public static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    private static List<string> TrueTypeFiles(string folder)
    {
        try
        {
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                MatchCasing = MatchCasing.CaseInsensitive,
                IgnoreInaccessible = true,
                MaxRecursionDepth = 4,
            };
            return [.. Directory.EnumerateFiles(folder, "*.ttf", options)];
        }
        catch (IOException)
        {
            return [];
        }
        catch (UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string? RunFontConfig(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
