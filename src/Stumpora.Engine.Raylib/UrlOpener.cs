using System.ComponentModel;
using System.Diagnostics;

namespace Stumpora.Engine.Raylib;

/// <summary>Opens web addresses with the system's handler, never through a shell.</summary>
public static class UrlOpener
{
    /// <summary>The address in its escaped form when it is an absolute http(s) address; null otherwise.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }
        return uri.AbsoluteUri;
    }

    /// <summary>How the address would be opened on this system (the address is one argument).</summary>
    public static ProcessStartInfo StartInfo(string validatedUrl)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute hands the address to the browser directly; "cmd /c start" would parse '&'.
            return new ProcessStartInfo(validatedUrl) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(validatedUrl);
        return start;
    }

    /// <summary>Starts the handler; false for an address that is not http(s) or when no handler starts.</summary>
    public static bool Open(string url, Log log)
    {
        var valid = Validate(url);
        if (valid is null)
        {
            log.Warning("Refused to open an address that is not http(s).");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(valid));
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Win32Exception e)
        {
            log.Warning($"No handler could open a web address: {e.Message}");
            return false;
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"No handler could open a web address: {e.Message}");
            return false;
        }
    }
}
