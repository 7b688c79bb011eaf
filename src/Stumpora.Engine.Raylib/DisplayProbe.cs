using System.Net;
using System.Net.Sockets;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Whether there is a display to open the window on. Asked before raylib is, because raylib's
/// window set-up crashes the process (a segmentation fault) when it finds none.
/// </summary>
public static class DisplayProbe
{
    private const string Hint = "xvfb-run provides a virtual one (xvfb-run -a dotnet run --project src/Stumpora)";

    /// <summary>Null when a window can be tried; otherwise one line saying what is missing and how to get it.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their own display.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(wayland)
                ? $"The game needs a display for its window and there is none (DISPLAY and WAYLAND_DISPLAY are not set); {Hint}."
                : null;
        }
        return X11Answers(x11) ? null : $"The game needs a display for its window and the display \"{x11}\" does not answer; {Hint}.";
    }

    /// <summary>
    /// Whether the X server of <paramref name="display"/> ([host]:number[.screen]) takes a connection.
    /// A plain socket, not Xlib: an Xlib connection made before the window's own one can crash it later.
    /// True when the name is of a form this does not know (raylib will say why).
    /// </summary>
    private static bool X11Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        var number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n > 10000)
        {
            return true;
        }
        var host = display[..colon];
        try
        {
            if (host is "" or "unix")
            {
                var path = $"/tmp/.X11-unix/X{n}";
                // Linux servers also listen on the abstract name, which a container may share without the folder.
                return TryConnect(new UnixDomainSocketEndPoint(path)) || TryConnect(new UnixDomainSocketEndPoint("\0" + path));
            }
            using var tcp = new TcpClient();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            tcp.ConnectAsync(host, 6000 + n, patience.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryConnect(EndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
