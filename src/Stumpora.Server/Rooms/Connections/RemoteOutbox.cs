using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>The events of one connection to one player on another server, sent one call at a time, in order.</summary>
internal sealed class RemoteOutbox(IRoomObserver observer, ILogger logger)
{
    private readonly List<(string Room, byte[] Frame)> _waiting = [];
    private bool _sending;

    public void Add(string room, byte[] frame)
    {
        lock (_waiting)
        {
            _waiting.Add((room, frame));
            if (_sending)
            {
                return;
            }
            _sending = true;
        }
        _ = Task.Run(Pump);
    }

    private async Task Pump()
    {
        while (true)
        {
            byte[][] batch;
            string room;
            lock (_waiting)
            {
                if (_waiting.Count == 0)
                {
                    _sending = false;
                    return;
                }
                // The events of one room go together; those of a room joined since wait for the next call.
                room = _waiting[0].Room;
                var count = 1;
                while (count < _waiting.Count && _waiting[count].Room == room)
                {
                    count++;
                }
                batch = new byte[count][];
                for (var i = 0; i < count; i++)
                {
                    batch[i] = _waiting[i].Frame;
                }
                _waiting.RemoveRange(0, count);
            }
            try
            {
                await observer.Deliver(room, batch);
            }
            catch (Exception e)
            {
                logger.LogWarning("Relay to another server failed: {Error}", e.Message);
            }
        }
    }
}
