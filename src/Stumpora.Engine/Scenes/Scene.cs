using Stumpora.Engine.Drawing;
using Stumpora.Engine.Routines;

namespace Stumpora.Engine.Scenes;

/// <summary>One loaded scene: its controllers, its routines and its random source.</summary>
public sealed class Scene
{
    private readonly List<Behaviour> _behaviours = [];

    internal Scene(GameHost host, string name, int buildIndex, ulong seed)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        Random = new SeededRandom(seed);
        Scheduler = new Scheduler(host.Time);
    }

    public GameHost Host { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public SeededRandom Random { get; }

    public Scheduler Scheduler { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Adds a controller; its Awake runs now, its Start before its first frame.</summary>
    public T Add<T>(T behaviour)
        where T : Behaviour
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        behaviour.Awake();
        return behaviour;
    }

    /// <summary>The first live controller of type <typeparamref name="T"/>, in this scene or long-lived.</summary>
    public T? Find<T>()
        where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed && !b.IsPersistent)
            {
                return t;
            }
        }
        return Host.FindPersistent<T>();
    }

    public IEnumerable<T> FindAll<T>()
        where T : class =>
        _behaviours.Where(b => !b.IsDestroyed && !b.IsPersistent).OfType<T>();

    internal void Remove(Behaviour behaviour) => _behaviours.Remove(behaviour);

    internal void Update()
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed || b.IsPersistent || !b.enabled)
            {
                continue;
            }
            if (!b.Started)
            {
                b.Started = true;
                b.Start();
                if (b.IsDestroyed || !b.enabled)
                {
                    continue;
                }
            }
            b.Update();
        }
        Scheduler.Update();
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsDestroyed && !b.IsPersistent && b.enabled && b.Started)
            {
                b.LateUpdate();
            }
        }
        _behaviours.RemoveAll(b => b.IsDestroyed);
    }

    internal void Draw(ICanvas canvas)
    {
        foreach (var b in _behaviours.Where(b => !b.IsDestroyed && !b.IsPersistent && b.enabled).OrderBy(b => b.DrawOrder))
        {
            b.Draw(canvas);
        }
    }

    internal void Pause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.IsDestroyed && !b.IsPersistent)
            {
                b.OnApplicationPause(paused);
            }
        }
    }

    internal void Unload()
    {
        IsUnloaded = true;
        Scheduler.StopAll();
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.IsPersistent)
            {
                b.Destroy();
            }
        }
        _behaviours.Clear();
    }
}
