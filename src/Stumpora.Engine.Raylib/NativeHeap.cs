using System.Runtime.InteropServices;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// The C heap the software renderer keeps its textures in. By default glibc raises its mmap
/// threshold each time a large block is freed, so later textures land in the main heap, where a
/// freed one stays resident; a fixed threshold keeps every texture a mapping of its own that
/// goes back to the system when it is unloaded.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlock = 256 * 1024;

    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallOpt(MmapThreshold, LargeBlock);
        }
        catch (DllNotFoundException)
        {
            // Not glibc: its own allocator decides.
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: its own allocator decides.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
