using System.Diagnostics;
using System.Globalization;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>
/// An Xvfb of a test's own on a free display number, as Xvfb starts by default (it resets when its
/// last client leaves), stopped on dispose. Null where there is no Xvfb to start.
/// </summary>
public sealed class OwnXvfb : IDisposable
{
    private readonly Process _server;

    private OwnXvfb(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The value for DISPLAY.</summary>
    public string Name => ":" + Number;

    public static OwnXvfb? Start(string screen = "1280x1024x24")
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Xvfb picks a free number and writes it once it takes connections.
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill();
            server.Dispose();
            return null;
        }
        return new OwnXvfb(server, number);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
