namespace Stumpora.Engine.Timing;

/// <summary>
/// Calendar time for the few places that need it (ids made from ticks, file names of logs).
/// The rules never read it: they run on <see cref="GameTime"/>.
/// </summary>
public static class WallClock
{
    private static Func<DateTime> _utcNow = DefaultUtcNow;

    public static DateTime UtcNow => _utcNow();

    /// <summary>Replaces the source, for tests. Returns a scope that puts the old one back.</summary>
    public static IDisposable Override(Func<DateTime> utcNow)
    {
        var previous = _utcNow;
        _utcNow = utcNow;
        return new Restore(() => _utcNow = previous);
    }

#pragma warning disable RS0030 // the one place that reads the system clock
    private static DateTime DefaultUtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
