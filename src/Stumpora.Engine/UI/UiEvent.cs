namespace Stumpora.Engine.UI;

/// <summary>
/// The listeners of an interface event (a button's click). Each AddListener adds exactly one
/// listener, even the same one again; RemoveListener takes out the one added last.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener)
    {
        var at = _listeners.LastIndexOf(listener);
        if (at >= 0)
        {
            _listeners.RemoveAt(at);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in the order they were added; changes made meanwhile apply next time.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
