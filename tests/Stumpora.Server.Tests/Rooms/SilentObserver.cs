using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>A member on a server that has stopped: it notes what it is sent, and no call to it returns until the test lets the server go on.</summary>
internal sealed class SilentObserver : IRoomObserver
{
    private readonly TaskCompletionSource _held = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<RoomNotice> _notices = [];

    public RoomNotice[] Notices
    {
        get
        {
            lock (_notices)
            {
                return [.. _notices];
            }
        }
    }

    public Task Notify(RoomNotice[] notices)
    {
        lock (_notices)
        {
            _notices.AddRange(notices);
        }
        return _held.Task;
    }

    public async Task<SeatEvents?> SeatSeen(string room, int actor)
    {
        await _held.Task;
        return null;
    }

    /// <summary>The server goes on: the calls held so far return, and those queued behind them come in.</summary>
    public void Resume() => _held.TrySetResult();
}
