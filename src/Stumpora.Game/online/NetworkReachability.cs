namespace Stumpora.Game.Online;

/// <summary>
/// Whether the device can reach the services the game needs: the one answer the main menu, the
/// lobby, the store and an online match's reachability watch read. Without any service
/// configured the game plays locally and counts as reachable; where services are wired the
/// answer is their health probe's, refreshed at most every 2 seconds.
/// </summary>
public sealed class NetworkReachability
{
    private Func<bool> _probe;
    private Action? _refresh;

    /// <summary>Always reachable: a run without services.</summary>
    public NetworkReachability()
        : this(static () => true)
    {
    }

    /// <summary>Reachable when <paramref name="probe"/> says so; <paramref name="refresh"/> asks for a new answer now.</summary>
    public NetworkReachability(Func<bool> probe, Action? refresh = null)
    {
        _probe = probe ?? throw new ArgumentNullException(nameof(probe));
        _refresh = refresh;
    }

    public bool IsReachable => _probe();

    /// <summary>Replaces the probe (the wiring does, once the services are known).</summary>
    public void UseProbe(Func<bool> probe, Action? refresh = null)
    {
        _probe = probe ?? throw new ArgumentNullException(nameof(probe));
        _refresh = refresh;
    }

    /// <summary>Asks for a fresh answer without waiting for the next probe (a retry control); the answer comes later.</summary>
    public void Refresh() => _refresh?.Invoke();
}
