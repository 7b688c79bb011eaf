using System.Globalization;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Whether there is a display to open the window on. Asked before raylib is, because raylib's
/// window set-up crashes the process (a segmentation fault in its GL set-up) whenever its
/// connection to the display fails.
/// </summary>
public static class DisplayProbe
{
    private const string Hint = "xvfb-run provides a virtual one (xvfb-run -a dotnet run --project src/Stumpora)";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Null when a window can be tried; otherwise one line saying what is missing and how to get it.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static string? Problem(string? display)
    {
        if (X11Name(display) is not var (name, host, number))
        {
            return Unnamed(display);
        }
        var answer = Attempts(() => X11Connection.Greet(host, number, Patience));
        return answer.Outcome == X11Connection.Outcome.Answered ? null : Say(name, answer);
    }

    /// <summary>
    /// Connects to the display the window opens on and holds the connection: dispose it once the
    /// window is open. An X server resets when its last client leaves and drops the connections that
    /// arrive meanwhile (Xvfb as xvfb-run starts it, when other windows on it close); with this one
    /// counted, the window's own connection is never made to an empty server. Null with a
    /// <paramref name="problem"/> when the window cannot be tried; null without one when there is
    /// nothing to hold (Windows, macOS, Wayland, a display name of a form this does not know).
    /// </summary>
    public static IDisposable? Hold(out string? problem) => Hold(Environment.GetEnvironmentVariable("DISPLAY"), out problem);

    internal static IDisposable? Hold(string? display, out string? problem)
    {
        if (X11Name(display) is not var (name, host, number))
        {
            problem = Unnamed(display);
            return null;
        }
        var answer = Attempts(() => X11Connection.Open(host, number, Patience));
        problem = answer.Outcome == X11Connection.Outcome.Opened ? null : Say(name, answer);
        return answer.Connection;
    }

    // A connection dropped unanswered is what a server in the middle of its reset does; it answers
    // again within milliseconds. One that drops every connection is told as such.
    private static X11Connection.Result Attempts(Func<X11Connection.Result> connect)
    {
        const int Tries = 5;
        for (var attempt = 1; ; attempt++)
        {
            var answer = connect();
            if (answer.Outcome != X11Connection.Outcome.Dropped || attempt == Tries)
            {
                return answer;
            }
            Thread.Sleep(TimeSpan.FromMilliseconds(50 * attempt));
        }
    }

    private static string Say(string name, X11Connection.Result answer) => answer.Outcome switch
    {
        X11Connection.Outcome.Refused => $"The game cannot open its window: the display \"{name}\" refused the connection ({answer.Reason}).",
        X11Connection.Outcome.Dropped => $"The game needs a display for its window and the display \"{name}\" closes every connection unanswered; {Hint}.",
        _ => $"The game needs a display for its window and the display \"{name}\" does not answer; {Hint}.",
    };

    // Null where the window needs no X display: Windows and macOS have their own, and Wayland alone is
    // left to raylib. Otherwise the problem of a missing DISPLAY.
    private static string? Unnamed(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        return string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? $"The game needs a display for its window and there is none (DISPLAY and WAYLAND_DISPLAY are not set); {Hint}."
            : null;
    }

    /// <summary>The X display to check ([host]:number[.screen]); null when there is none or its name is of a form this does not know (raylib will say why).</summary>
    private static (string Name, string Host, int Number)? X11Name(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var colon = display?.LastIndexOf(':') ?? -1;
        if (display is null || colon < 0)
        {
            return null;
        }
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 59535)
        {
            return null;
        }
        return (display, display[..colon], n);
    }
}
