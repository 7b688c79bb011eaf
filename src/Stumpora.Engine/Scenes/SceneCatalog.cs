namespace Stumpora.Engine.Scenes;

/// <summary>The scenes a game can load, by name and by build index (the order of registration).</summary>
public sealed class SceneCatalog
{
    private readonly List<(string Name, Action<Scene> Build)> _scenes = [];

    public int Count => _scenes.Count;

    /// <summary>Registers a scene; <paramref name="build"/> adds its controllers when it loads.</summary>
    public SceneCatalog Register(string name, Action<Scene> build)
    {
        if (_scenes.Any(s => s.Name == name))
        {
            throw new ArgumentException($"Scene \"{name}\" is registered twice.", nameof(name));
        }
        _scenes.Add((name, build));
        return this;
    }

    public int IndexOf(string name)
    {
        var index = _scenes.FindIndex(s => s.Name == name);
        return index >= 0 ? index : throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool Contains(string name) => _scenes.Exists(s => s.Name == name);

    public string NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _scenes.Count
            ? _scenes[buildIndex].Name
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene at that build index.");

    internal Action<Scene> BuilderAt(int buildIndex) => _scenes[buildIndex].Build;
}
