using System.Runtime.InteropServices;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// One receiving thread over its share of the sockets: it waits on their readiness all at once and
/// reads each ready socket into one buffer of its own, as the bare relay's generator reads, but with
/// no task or thread-pool turn between the kernel and the frame's arrival time.
/// </summary>
internal sealed unsafe class Receiver
{
    private const int Batch = 256;
    private readonly int _set;
    private readonly Lock _grow = new();
    private BenchSocket[] _sockets = new BenchSocket[64];
    private int _count;

    public Receiver(int number)
    {
        Libc.CheckPlatform();
        _set = Libc.CreateSet(0);
        if (_set < 0)
        {
            throw new IOException($"epoll_create1 failed ({Marshal.GetLastPInvokeError()})");
        }
        new Thread(Run) { IsBackground = true, Name = "receiver" + number }.Start();
    }

    /// <summary>Watches a socket from now on; its frames are read on this receiver's thread.</summary>
    public void Add(BenchSocket socket)
    {
        int index;
        lock (_grow)
        {
            if (_count == _sockets.Length)
            {
                var bigger = new BenchSocket[_sockets.Length * 2];
                _sockets.CopyTo(bigger, 0);
                Volatile.Write(ref _sockets, bigger);
            }
            index = _count;
            _sockets[index] = socket;
            Volatile.Write(ref _count, index + 1);
        }
        var ready = new Libc.ReadyEvent { Events = Libc.ReadyToRead | Libc.PeerHungUp, Data = (ulong)index };
        if (Libc.ChangeSet(_set, Libc.AddToSet, socket.Fd, &ready) != 0)
        {
            throw new IOException($"epoll_ctl failed ({Marshal.GetLastPInvokeError()})");
        }
    }

    /// <summary>Stops watching a socket that ended (a socket that hung up stays ready for ever otherwise).</summary>
    public void Remove(BenchSocket socket) => Libc.ChangeSet(_set, Libc.RemoveFromSet, socket.Fd, null);

    private void Run()
    {
        var events = stackalloc Libc.ReadyEvent[Batch];
        var buffer = GC.AllocateArray<byte>(64 * 1024, pinned: true);
        while (true)
        {
            var ready = Libc.WaitSet(_set, events, Batch, 1000);
            if (ready < 0)
            {
                if (Marshal.GetLastPInvokeError() == Libc.Interrupted)
                {
                    continue;
                }
                return;
            }
            var sockets = Volatile.Read(ref _sockets);
            for (var i = 0; i < ready; i++)
            {
                var index = (int)events[i].Data;
                if (index < sockets.Length && sockets[index] is { } socket)
                {
                    socket.OnReadable(buffer, this);
                }
            }
        }
    }
}
