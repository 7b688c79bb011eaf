using System.Runtime.CompilerServices;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Turns on the reading thread. A read is handled on the thread that received its bytes (see
/// RoomTransport), and a read that waited is resumed by the socket's own receive loop on its thread:
/// a client that keeps its socket full, with frames or pings, would hold that thread for as long as it
/// sends, whether each read found its bytes waiting or not. Every so many reads, the next goes to the
/// back of the thread pool's queue instead.
/// </summary>
internal sealed partial class LingeringStream
{
    // About 30 frames (a WebSocket reads a frame's head and its payload apart): a player sends a few
    // a second, so the extra turn costs it nothing, and a flood gives way after this many.
    private const int ReadsPerTurn = 64;

    private int _readsThisTurn;

    private ValueTask<int> Turn(int count)
    {
        if (++_readsThisTurn < ReadsPerTurn)
        {
            return new ValueTask<int>(count);
        }
        _readsThisTurn = 0;
        return AfterOthers(count);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private static async ValueTask<int> AfterOthers(int count)
    {
        await default(BackOfTheQueue);
        return count;
    }

    /// <summary>
    /// Goes on from the pool's shared queue, behind what waits there: a pool thread's own queue,
    /// which it takes from first, would hand the turn straight back.
    /// </summary>
    private readonly struct BackOfTheQueue : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;

        public BackOfTheQueue GetAwaiter() => this;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => ThreadPool.QueueUserWorkItem(static c => c(), continuation, preferLocal: false);

        public void UnsafeOnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: false);
    }
}
