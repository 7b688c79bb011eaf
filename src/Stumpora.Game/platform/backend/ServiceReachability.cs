using Stumpora.Engine.Scenes;
using Stumpora.Engine.Timing;

namespace Stumpora.Game.Platform.Backend;

/// <summary>
/// Network reachability on the desktop: whether the configured services answer their health
/// probe. Probed once at start and then at most every 2 seconds of real time.
/// </summary>
public sealed class ServiceReachability(BackendClient backend) : IFrameSystem
{
    public const double Interval = 2.0;

    private Task? _probe;
    private double _lastProbe = double.NegativeInfinity;

    /// <summary>The last probe's answer (false until one came back).</summary>
    public bool IsReachable { get; private set; }

    /// <summary>Whether any probe has come back yet.</summary>
    public bool HasAnswered { get; private set; }

    public void Update(GameTime time)
    {
        // A probe that failed at once finished before it was stored: count it as done.
        if (_probe is not { IsCompleted: false } && time.RealTime - _lastProbe >= Interval)
        {
            _lastProbe = time.RealTime;
            _probe = Probe();
        }
    }

    /// <summary>Probes now unless a probe is already on its way.</summary>
    public Task RefreshAsync() => _probe is { IsCompleted: false } probe ? probe : _probe = Probe();

    private async Task Probe()
    {
        try
        {
            IsReachable = await backend.IsReachableAsync().ConfigureAwait(false);
            HasAnswered = true;
        }
        finally
        {
            _probe = null;
        }
    }
}
