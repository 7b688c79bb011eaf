namespace Stumpora.Server.Rooms.Connections;

/// <summary>A token bucket: a steady rate with a burst on top, refilled by elapsed time.</summary>
internal sealed class FrameBudget(int perSecond, int burst)
{
    private double _tokens = burst;
    private long _last = Environment.TickCount64;

    /// <summary>Takes one token; false when the connection sends faster than its budget.</summary>
    public bool TryTake()
    {
        var now = Environment.TickCount64;
        _tokens = Math.Min(burst, _tokens + ((now - _last) * perSecond / 1000.0));
        _last = now;
        if (_tokens < 1)
        {
            return false;
        }
        _tokens--;
        return true;
    }
}
