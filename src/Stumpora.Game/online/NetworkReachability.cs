namespace Stumpora.Game.Online;

/// <summary>
/// Whether the services the game needs answer. Without any service configured the game plays
/// locally and counts as reachable; a probe replaces the answer where services are wired.
/// </summary>
public sealed class NetworkReachability
{
    private Func<bool> _probe = static () => true;

    public bool IsReachable => _probe();

    public void UseProbe(Func<bool> probe) => _probe = probe ?? throw new ArgumentNullException(nameof(probe));
}
