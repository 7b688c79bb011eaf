/*
 * Holds one instant that GetUtcNow returns unchanged until Set replaces it or Advance shifts it;
 * real time never moves it.
 */
namespace Stumpora.Server.Tests.Backend;

/// <summary>The server's clock, set by the test.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public void Set(DateTimeOffset now) => _now = now;

    public void Advance(TimeSpan by) => _now += by;

    public override DateTimeOffset GetUtcNow() => _now;
}
