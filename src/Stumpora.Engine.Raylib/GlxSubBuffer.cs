using System.Runtime.InteropServices;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Presents parts of the back buffer with GLX_MESA_copy_sub_buffer instead of swapping. The
/// back buffer is then never exchanged, so it still holds the last frame whole and the next one
/// redraws only what changed; after a swap its contents are undefined on a real GPU. Found on
/// Mesa's GLX (the software renderer among them); elsewhere every frame is drawn whole and swapped.
/// </summary>
internal sealed unsafe partial class GlxSubBuffer
{
    private const string Gl = "libGL.so.1";

    private readonly nint _display;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private GlxSubBuffer(nint display, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _copy = copy;
    }

    /// <summary>The presenter for the current GL context, or null when it cannot present parts.</summary>
    public static GlxSubBuffer? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0)
            {
                // Not GLX (an EGL or Wayland context).
                return null;
            }
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display)));
            // Asked for by name only when listed: an unknown GLX call is an X error that ends the process.
            if (extensions is null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            {
                var copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)glXGetProcAddressARB(name);
                return copy is null ? null : new GlxSubBuffer(display, copy);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows <paramref name="rect"/> (window pixels, y down) of the back buffer in a window <paramref name="windowHeight"/> high.</summary>
    public void Present(PixelRect rect, int windowHeight)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        // GL counts rows from the bottom.
        _copy(_display, glXGetCurrentDrawable(), rect.X, windowHeight - rect.Bottom, rect.Width, rect.Height);
    }

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl)]
    private static partial nint glXGetProcAddressARB(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);
}
