using System.Collections;

namespace Stumpora.Engine.Scenes;

/// <summary>
/// The live controllers of one kind that are added during play (effects, pop-ups): the one who adds
/// them records them here, the views that draw them read it. The wiring caches one per kind.
/// </summary>
public sealed class Spawned<T> : IEnumerable<T>
    where T : Behaviour
{
    private readonly List<T> _items = [];

    /// <summary>Adds <paramref name="item"/> to <paramref name="scene"/> and records it.</summary>
    public T Add(Scene scene, T item)
    {
        _items.RemoveAll(static b => b.IsDestroyed);
        _items.Add(scene.Add(item));
        return item;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (!_items[i].IsDestroyed)
            {
                yield return _items[i];
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
