using Stumpora.Engine.Timing;

namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// The service's clock seen from here: the server's time plus half the round trip of the quickest
/// exchange so far, which is the sample least spoilt by queueing.
/// </summary>
internal sealed class RoomServiceClock(IClock clock)
{
    private double _offset;
    private double _bestRoundTrip = double.MaxValue;

    public bool Known { get; private set; }

    public double Now => LocalSeconds() + _offset;

    public double LocalSeconds() => (clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>A first guess from a one-way message (the round trip is unknown).</summary>
    public void Rough(double serverSeconds)
    {
        if (!Known)
        {
            _offset = serverSeconds - LocalSeconds();
            Known = true;
        }
    }

    public void Sample(double sentLocal, double serverSeconds)
    {
        var now = LocalSeconds();
        var roundTrip = Math.Max(0, now - sentLocal);
        if (roundTrip <= _bestRoundTrip)
        {
            _bestRoundTrip = roundTrip;
            _offset = serverSeconds + (roundTrip / 2) - now;
            Known = true;
        }
    }

    public void Reset()
    {
        Known = false;
        _bestRoundTrip = double.MaxValue;
    }
}
