using System.Runtime.InteropServices;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Whether there is a display to open the window on. Asked before raylib is, because raylib's
/// window set-up crashes the process (a segmentation fault) when it finds none.
/// </summary>
public static class DisplayProbe
{
    private const string Hint = "xvfb-run provides a virtual one (xvfb-run -a dotnet run --project src/Stumpora)";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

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
        return X11Answers() ? null : $"The game needs a display for its window and the display \"{x11}\" does not answer; {Hint}.";
    }

    /// <summary>Opens and closes a connection to the X server; true when libX11 is missing (raylib will say why).</summary>
    private static bool X11Answers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return true;
        }
        // The library stays loaded: the window opens next and uses it too.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            return true;
        }
        var display = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close)(display);
        return true;
    }
}
