/*
 * Keeps listeners in the order added, duplicates included, and passes each the invoked value.
 */
namespace Stumpora.Engine.UI;

/// <summary>The listeners of an interface event with a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener)
    {
        var at = _listeners.LastIndexOf(listener);
        if (at >= 0)
        {
            _listeners.RemoveAt(at);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Iterates over a copy, so listeners may add or remove others during the call; one removed
        // meanwhile is still called this time.
        foreach (var listener in _listeners.ToArray())
        {
            listener(value);
        }
    }
}
