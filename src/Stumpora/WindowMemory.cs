using System.Text;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Storage;

namespace Stumpora;

/// <summary>The window's size and place between runs: one line in the configuration folder.</summary>
public static class WindowMemory
{
    public const string FileName = "window.txt";

    /// <summary>The place saved last time; null when there is none or it cannot be read.</summary>
    public static WindowPlace? Load(GamePaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        try
        {
            var path = paths.ConfigFile(FileName);
            return File.Exists(path) ? WindowPlace.Parse(File.ReadAllText(path).Trim()) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="place"/> for the next run; a failure only costs the remembered place.</summary>
    public static void Save(GamePaths paths, WindowPlace place, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            // A new file moved over the old one: a crash mid-write leaves the last place, not half a line.
            var path = paths.ConfigFile(FileName);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, place + "\n", Encoding.UTF8);
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException e)
        {
            errors.WriteLine($"The window's place was not saved: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            errors.WriteLine($"The window's place was not saved: {e.Message}");
        }
    }
}
