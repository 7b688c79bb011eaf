using Stumpora.Engine.Drawing;
using Stumpora.Engine.Routines;

namespace Stumpora.Engine.Scenes;

/// <summary>One loaded scene: its controllers, its routines and its random source.</summary>
public sealed class Scene
{
    // Room for a match scene's controllers from the start: a simulation builds one for every match.
    private const int ExpectedControllers = 64;

    private readonly List<Behaviour> _behaviours = new(ExpectedControllers);

    // Frame work goes only to the controllers that have some: most have no Update of their own.
    private readonly List<Behaviour> _unstarted = new(ExpectedControllers);
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private bool _listsToPrune;

    internal Scene(GameHost host, string name, int buildIndex, ulong seed)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        Random = new SeededRandom(seed);
        Scheduler = new Scheduler(host.Time);
        Dependencies = new Dependencies(Resolve);
    }

    /// <summary>What the scene's controllers may declare as [Resolved]; the wiring adds to it.</summary>
    public Dependencies Dependencies { get; }

    /// <summary>True once the scene's wiring has run: a controller added later must find all it needs at once.</summary>
    public bool IsWired { get; private set; }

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
        ChangedFrame = Host.Time.FrameCount;
        _behaviours.Add(behaviour);
        _unstarted.Add(behaviour);
        _startDue = true;
        var provides = behaviour.Kind.Provides;
        foreach (var type in provides)
        {
            ProvidedTypes.Fit(ref _providers, type);
            _providers[type] ??= behaviour;
        }
        NoteChanged(provides);
        var (update, late) = behaviour.FrameHooks;
        if (update)
        {
            _updaters.Add(behaviour);
        }
        if (late)
        {
            _lateUpdaters.Add(behaviour);
        }
        // During the wiring a partner may come later; the wiring's end fills (and checks) the rest.
        behaviour.FilledAll = Dependencies.Inject(behaviour, strict: IsWired);
        behaviour.FilledAt = Dependencies.Stamp;
        behaviour.Awake();
        return behaviour;
    }

    /// <summary>
    /// The wiring has run: every controller and cached value gets what it declared, before any starts.
    /// A controller was filled when it was added: only what it still lacks, or what came or went
    /// after it (a partner added later, a cached stand-in), is filled again.
    /// </summary>
    internal void CompleteWiring()
    {
        IsWired = true;
        foreach (var value in Dependencies.Cached)
        {
            Dependencies.Inject(value);
        }
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsDestroyed && !b.IsPersistent)
            {
                Dependencies.Refill(b, b.FilledAt, b.FilledAll);
            }
        }
    }

    /// <summary>Partners of members of <paramref name="types"/> came or went: only the wiring's end asks.</summary>
    internal void NoteChanged(int[] types)
    {
        if (!IsWired)
        {
            Dependencies.NoteChanged(types);
        }
    }

    internal void NoteChanged(int type)
    {
        if (!IsWired)
        {
            Dependencies.NoteChanged(type);
        }
    }

    // The first live controller of each type it can fill (by the type's number, see ProvidedTypes), in
    // the order they were added; null when there is none. Kept as controllers come, go or become long-lived.
    private Behaviour?[] _providers = new Behaviour?[ProvidedTypes.Count + 64];

    private object? Resolve(ResolvedMembers.Member member)
    {
        if (member.Listed)
        {
            if (member.Number < _providers.Length && _providers[member.Number] is { } first)
            {
                return first;
            }
        }
        else if (FirstLive(member.Type) is { } found)
        {
            return found;
        }
        return Host.Resolve(member);
    }

    private Behaviour? FirstLive(Type type)
    {
        foreach (var b in _behaviours)
        {
            if (!b.IsDestroyed && !b.IsPersistent && type.IsInstanceOfType(b))
            {
                return b;
            }
        }
        return null;
    }

    // A controller no longer found in the scene: the next of its types stands in.
    private void Withdraw(Behaviour behaviour)
    {
        if (IsUnloaded)
        {
            return; // every controller goes at once; nothing looks them up any more
        }
        var provides = behaviour.Kind.Provides;
        // It was the first of its types: the next one can only come after it.
        var after = _behaviours.IndexOf(behaviour) + 1;
        foreach (var type in provides)
        {
            if (type < _providers.Length && ReferenceEquals(_providers[type], behaviour))
            {
                _providers[type] = FirstLive(type, after);
            }
        }
        NoteChanged(provides);
    }

    private Behaviour? FirstLive(int type, int from)
    {
        for (var i = from; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsDestroyed && !b.IsPersistent && Array.IndexOf(b.Kind.Provides, type) >= 0)
            {
                return b;
            }
        }
        return null;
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

    internal void Remove(Behaviour behaviour)
    {
        _behaviours.Remove(behaviour);
        Withdraw(behaviour);
        _unstarted.Remove(behaviour);
        _updaters.Remove(behaviour);
        _lateUpdaters.Remove(behaviour);
    }

    internal void NoteDestroyed(Behaviour behaviour)
    {
        Withdraw(behaviour);
        _listsToPrune = true;
        ChangedFrame = Host.Time.FrameCount;
    }

    /// <summary>The last frame in which a controller came or went.</summary>
    internal long ChangedFrame { get; private set; } = -1;

    /// <summary>
    /// Real seconds until a controller or routine of the scene next has something to do (see
    /// <see cref="Behaviour.SecondsToDue"/>); <paramref name="afterChange"/>: the last frame changed something.
    /// </summary>
    internal double SecondsToDue(bool afterChange)
    {
        if (_startDue && _unstarted.Count > 0)
        {
            return 0;
        }
        var due = Scheduler.SecondsToDue(afterChange);
        if (due <= 0)
        {
            return 0;
        }
        due = Math.Min(due, SecondsToDue(_updaters, afterChange));
        return due <= 0 ? 0 : Math.Min(due, SecondsToDue(_lateUpdaters, afterChange));
    }

    private static double SecondsToDue(List<Behaviour> behaviours, bool afterChange)
    {
        var due = double.PositiveInfinity;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Idle || b.IsDestroyed || b.IsPersistent || !b.enabled)
            {
                continue;
            }
            // Asked on every skip: compared, not Math.Min (no NaN to weigh).
            var seconds = b.DueSeconds(afterChange);
            if (seconds <= 0)
            {
                return 0;
            }
            if (seconds < due)
            {
                due = seconds;
            }
        }
        return due;
    }

    // Set when a controller comes or a waiting one is enabled: only then can a start be due.
    private bool _startDue;

    internal void NoteStartDue() => _startDue = true;

    // A controller made long-lived is updated by the host from then on: the scene's frame lists let it go.
    internal void NotePersistent(Behaviour behaviour)
    {
        Withdraw(behaviour);
        _listsToPrune = true;
    }

    internal void Update()
    {
        StartPending();
        for (var i = 0; i < _updaters.Count; i++)
        {
            var b = _updaters[i];
            if (b.IsDestroyed || b.IsPersistent || !b.enabled || (b.Idle && b.Started))
            {
                continue;
            }
            if (!b.Started)
            {
                // Added during this frame: it starts before its first update, as it always does.
                b.Started = true;
                b.Start();
                if (b.IsDestroyed || !b.enabled)
                {
                    continue;
                }
            }
            if (!b.Idle)
            {
                b.Update();
            }
        }
        Scheduler.Update();
        StartPending();
        for (var i = 0; i < _lateUpdaters.Count; i++)
        {
            var b = _lateUpdaters[i];
            if (!b.IsDestroyed && !b.IsPersistent && b.enabled && b.Started && !b.Idle)
            {
                b.LateUpdate();
            }
        }
        if (_listsToPrune)
        {
            _listsToPrune = false;
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _unstarted.RemoveAll(static b => b.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed || b.IsPersistent);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed || b.IsPersistent);
        }
    }

    /// <summary>Starts the enabled controllers that have not started; the disabled ones wait.</summary>
    private void StartPending()
    {
        if (_unstarted.Count == 0 || !_startDue)
        {
            return;
        }
        _startDue = false;
        var waiting = false;
        for (var i = 0; i < _unstarted.Count; i++)
        {
            var b = _unstarted[i];
            if (b.Started || b.IsDestroyed || b.IsPersistent)
            {
                continue;
            }
            if (!b.enabled)
            {
                waiting = true;
                continue;
            }
            b.Started = true;
            b.Start();
        }
        if (waiting)
        {
            _unstarted.RemoveAll(static b => b.Started || b.IsDestroyed || b.IsPersistent);
        }
        else
        {
            _unstarted.Clear();
        }
    }

    // The draw order, kept between frames: rebuilt only when it no longer holds (a controller
    // came or went, or a draw order changed), so a frame does not sort and allocate.
    private readonly List<Behaviour> _drawList = [];

    internal void Draw(ICanvas canvas)
    {
        if (!DrawListHolds())
        {
            _drawList.Clear();
            _drawList.AddRange(_behaviours);
            // A stable sort: equal draw orders keep the order they were added in.
            var order = new Dictionary<Behaviour, int>(_drawList.Count);
            for (var i = 0; i < _drawList.Count; i++)
            {
                order[_drawList[i]] = i;
            }
            _drawList.Sort((a, b) => a.DrawOrder != b.DrawOrder ? a.DrawOrder.CompareTo(b.DrawOrder) : order[a].CompareTo(order[b]));
        }
        for (var i = 0; i < _drawList.Count; i++)
        {
            var b = _drawList[i];
            if (!b.IsDestroyed && !b.IsPersistent && b.enabled)
            {
                b.Draw(canvas);
            }
        }
    }

    private bool DrawListHolds()
    {
        if (_drawList.Count != _behaviours.Count)
        {
            return false;
        }
        for (var i = 1; i < _drawList.Count; i++)
        {
            if (_drawList[i - 1].DrawOrder > _drawList[i].DrawOrder)
            {
                return false;
            }
        }
        // Same count and still sorted: it holds unless one controller was swapped for another.
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (_drawList[i].Scene != this || _drawList[i].IsDestroyed)
            {
                return false;
            }
        }
        return true;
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
        _unstarted.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
    }
}
