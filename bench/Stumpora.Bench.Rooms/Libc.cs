using System.Runtime.InteropServices;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// The few calls of the C library the load generator makes itself: a readiness set per receiving
/// thread and plain reads and writes, so its sockets cost no task, no thread-pool turn and no
/// allocation per frame (Linux on x64: the layout of the readiness event is that platform's).
/// </summary>
internal static unsafe partial class Libc
{
    public const uint ReadyToRead = 0x001;
    public const uint PeerHungUp = 0x2000;
    public const int AddToSet = 1;
    public const int RemoveFromSet = 2;
    public const int DontWait = 0x40;
    public const int NoSignal = 0x4000;
    public const int TryAgain = 11;
    public const int Interrupted = 4;

    /// <summary>struct epoll_event, packed on x64.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct ReadyEvent
    {
        public uint Events;
        public ulong Data;
    }

    [LibraryImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    public static partial int CreateSet(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    public static partial int ChangeSet(int set, int op, int fd, ReadyEvent* ready);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    public static partial int WaitSet(int set, ReadyEvent* events, int max, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "recv", SetLastError = true)]
    public static partial nint Receive(int fd, byte* buffer, nint length, int flags);

    [LibraryImport("libc", EntryPoint = "send", SetLastError = true)]
    public static partial nint Send(int fd, byte* buffer, nint length, int flags);

    /// <summary>Checks that this platform's readiness event has the layout declared here.</summary>
    public static void CheckPlatform()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            throw new PlatformNotSupportedException("the load generator's sockets are written for Linux on x64");
        }
    }
}
