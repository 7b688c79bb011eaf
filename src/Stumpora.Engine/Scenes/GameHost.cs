using Stumpora.Engine.Platform;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Scenes;

/// <summary>
/// Runs a game frame by frame: reads input, advances the time by the step it is given,
/// updates the long-lived controllers and the scene, and draws. The window calls
/// <see cref="RunFrame"/> with a fixed step; tests call it with the manual clock's step.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    /// <summary>The fixed step of a frame, in real seconds.</summary>
    public const double FrameStep = 1.0 / 60.0;

    private readonly List<Behaviour> _persistent = [];

    // The long-lived controllers that the frame calls, kept between frames: most have no Update of their own.
    private readonly List<Behaviour> _persistentUpdaters = [];
    private readonly List<Behaviour> _persistentLateUpdaters = [];
    private bool _persistentListsStale;
    private bool _persistentDestroyed;
    private readonly List<IFrameSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private (int Index, Action<Scene>? Extra, ulong? Seed)? _pendingLoad;
    private ulong _sceneLoads;
    private bool _wasMinimized;

    public GameHost(IPlatform platform, SceneCatalog scenes, ulong seed, IClock? clock = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Platform = platform;
        Scenes = scenes;
        Seed = seed;
        PersistentScheduler = new Scheduler(Time);
    }

    public IPlatform Platform { get; }

    public SceneCatalog Scenes { get; }

    public ulong Seed { get; }

    public GameTime Time { get; } = new();

    /// <summary>Real and calendar time outside the frame (stamps, ids, the room service's clock); the rules use <see cref="Time"/>.</summary>
    public IClock Clock { get; }

    public Log Log { get; } = new();

    public Scheduler PersistentScheduler { get; }

    public Scene? CurrentScene { get; private set; }

    /// <summary>False skips drawing (simulations: nothing looks at the frame).</summary>
    public bool DrawEnabled { get; set; } = true;

    /// <summary>False: scenes leave out what only draws (a simulation never shows a frame).</summary>
    public bool Presentation { get; set; } = true;

    /// <summary>Raised after a scene has loaded and its controllers have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        OffersChanged(ProvidedTypes.Of(system.GetType()));
    }

    public T? GetSystem<T>()
        where T : class, IFrameSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Shared objects that live for the whole run (data assets, settings, clients).</summary>
    public void SetService<T>(T service)
        where T : class
    {
        _services[typeof(T)] = service;
        Array.Clear(_resolved);
        CurrentScene?.NoteChanged(ProvidedTypes.Number(typeof(T)));
    }

    public T GetService<T>()
        where T : class =>
        TryGetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was given to the host.");

    public T? TryGetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Loads a scene at the end of the current frame (at once when no frame runs).</summary>
    public void LoadScene(string name) => LoadScene(Scenes.IndexOf(name));

    public void LoadScene(int buildIndex) => LoadScene(buildIndex, null);

    /// <summary>Loads a scene; <paramref name="extra"/> adds controllers after the scene's own (tests, tools).</summary>
    public void LoadScene(int buildIndex, Action<Scene>? extra) => LoadScene(buildIndex, extra, null);

    /// <summary>Loads a scene whose random source starts from <paramref name="seed"/> (a replay of a recorded scene); null derives it as usual.</summary>
    public void LoadScene(int buildIndex, Action<Scene>? extra, ulong? seed)
    {
        Scenes.NameAt(buildIndex);
        _pendingLoad = (buildIndex, extra, seed);
        if (!InFrame)
        {
            ApplyPendingLoad();
        }
    }

    public bool InFrame { get; private set; }

    /// <summary>One frame of <paramref name="realSeconds"/>.</summary>
    public void RunFrame(double realSeconds = FrameStep)
    {
        Platform.BeginFrame();
        var minimized = Platform.IsMinimized;
        if (minimized != _wasMinimized)
        {
            _wasMinimized = minimized;
            Pause(minimized);
        }
        if (minimized)
        {
            // In the background no game time passes, as on a phone.
            Platform.EndFrame();
            return;
        }
        InFrame = true;
        try
        {
            // F11 is the window's own key in every scene.
            if (Platform.Input.KeyPressed(Key.F11))
            {
                Platform.ToggleFullscreen();
            }
            Time.Tick(realSeconds);
            if (_persistentListsStale)
            {
                RebuildPersistentLists();
            }
            // Only those with something to do: a start still to come, or an Update of their own.
            for (var i = 0; i < _persistentUpdaters.Count; i++)
            {
                var b = _persistentUpdaters[i];
                if (b.IsDestroyed || !b.enabled)
                {
                    continue;
                }
                if (!b.Started)
                {
                    b.Started = true;
                    b.Start();
                    // Started with no Update of its own: the list lets it go.
                    _persistentListsStale = true;
                }
                if (b.FrameHooks.Update && !b.Idle)
                {
                    b.Update();
                }
            }
            PersistentScheduler.Update();
            CurrentScene?.Update();
            if (_persistentListsStale)
            {
                RebuildPersistentLists();
            }
            // Indexed, not copied, every frame; one made long-lived during this pass waits for the next frame.
            for (int i = 0, count = _persistentLateUpdaters.Count; i < count && i < _persistentLateUpdaters.Count; i++)
            {
                var b = _persistentLateUpdaters[i];
                if (!b.IsDestroyed && b.enabled && b.Started && !b.Idle)
                {
                    b.LateUpdate();
                }
            }
            foreach (var system in _systems)
            {
                system.Update(Time);
            }
            Platform.Audio.Update();
            RemoveDestroyedPersistent();

            if (DrawEnabled)
            {
                var canvas = Platform.Canvas;
                canvas.Clear(Drawing.Rgba.Black);
                CurrentScene?.Draw(canvas);
                foreach (var b in _persistent.Where(b => b.enabled).OrderBy(b => b.DrawOrder))
                {
                    b.Draw(canvas);
                }
            }
        }
        finally
        {
            InFrame = false;
        }
        Platform.EndFrame();
        ApplyPendingLoad();
    }

    /// <summary>Draws the current scene again without advancing anything (a paused replay still shows).</summary>
    public void DrawOnly()
    {
        Platform.BeginFrame();
        var canvas = Platform.Canvas;
        canvas.Clear(Drawing.Rgba.Black);
        CurrentScene?.Draw(canvas);
        foreach (var b in _persistent.Where(b => b.enabled).OrderBy(b => b.DrawOrder))
        {
            b.Draw(canvas);
        }
        Platform.EndFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, double step = FrameStep)
    {
        var frames = (long)Math.Ceiling((seconds / step) - 1e-9);
        for (long i = 0; i < frames;)
        {
            i += RunSteps(step, frames - i);
        }
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double step = FrameStep)
    {
        var frames = (long)Math.Ceiling(maxSeconds / step);
        for (long i = 0; i < frames;)
        {
            if (condition())
            {
                return true;
            }
            i += RunSteps(step, frames - i);
        }
        return condition();
    }

    private void RemoveDestroyedPersistent()
    {
        if (!_persistentDestroyed)
        {
            return;
        }
        _persistentDestroyed = false;
        _persistent.RemoveAll(static b => b.IsDestroyed);
        _persistentListsStale = true;
    }

    /// <summary>A long-lived controller was destroyed: the list lets it go at the end of the frame.</summary>
    internal void NotePersistentDestroyed(Behaviour behaviour)
    {
        _persistentDestroyed = true;
        OffersChanged(behaviour.Kind.Provides);
    }

    // What Resolve found for each member type (by number) since the offers last changed, null when
    // not asked yet: a scene's wiring asks hundreds of times.
    private object?[] _resolved = [];
    private static readonly object None = new();

    private void OffersChanged(int[] types)
    {
        Array.Clear(_resolved);
        CurrentScene?.NoteChanged(types);
    }

    private void RebuildPersistentLists()
    {
        _persistentListsStale = false;
        _persistentUpdaters.Clear();
        _persistentLateUpdaters.Clear();
        foreach (var b in _persistent)
        {
            if (b.IsDestroyed)
            {
                continue;
            }
            var (update, late) = b.FrameHooks;
            if (update || !b.Started)
            {
                _persistentUpdaters.Add(b);
            }
            if (late)
            {
                _persistentLateUpdaters.Add(b);
            }
        }
    }

    // Loops, not queries: controllers look their long-lived partners up during play.
    internal Behaviour? FindPersistent(Type type)
    {
        foreach (var b in _persistent)
        {
            if (b.GetType() == type && !b.IsDestroyed)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>A long-lived controller, then a service (by the type it was given as), then a system.</summary>
    internal object? Resolve(ResolvedMembers.Member member)
    {
        ProvidedTypes.Fit(ref _resolved, member.Number);
        var found = _resolved[member.Number] ??= Find(member.Type) ?? None;
        return ReferenceEquals(found, None) ? null : found;
    }

    private object? Find(Type type)
    {
        foreach (var b in _persistent)
        {
            if (!b.IsDestroyed && type.IsInstanceOfType(b))
            {
                return b;
            }
        }
        if (_services.TryGetValue(type, out var service))
        {
            return service;
        }
        foreach (var system in _systems)
        {
            if (type.IsInstanceOfType(system))
            {
                return system;
            }
        }
        return null;
    }

    internal T? FindPersistent<T>()
        where T : class
    {
        foreach (var b in _persistent)
        {
            if (!b.IsDestroyed && b is T found)
            {
                return found;
            }
        }
        return null;
    }

    internal void MakePersistent(Behaviour behaviour)
    {
        if (behaviour.IsPersistent)
        {
            return;
        }
        // Routines it started before (in Awake, say) live on with it, as they would in the scene.
        if (CurrentScene is { } scene && ReferenceEquals(behaviour.Scene, scene))
        {
            PersistentScheduler.Adopt(behaviour, scene.Scheduler);
        }
        behaviour.IsPersistent = true;
        _persistent.Add(behaviour);
        Array.Clear(_resolved);
        // It starts in this frame's pass when that pass has yet to reach the end of the list, as it did when the pass walked them all.
        _persistentUpdaters.Add(behaviour);
        _persistentListsStale = true;
        CurrentScene?.NotePersistent(behaviour);
    }

    /// <summary>Sends the pause callback to every controller (the window's minimise does it on its own).</summary>
    public void Pause(bool paused)
    {
        foreach (var b in _persistent.ToArray())
        {
            b.OnApplicationPause(paused);
        }
        CurrentScene?.Pause(paused);
    }

    public void Dispose()
    {
        CurrentScene?.Unload();
        foreach (var b in _persistent.ToArray())
        {
            b.Destroy();
        }
        _persistent.Clear();
        Array.Clear(_resolved);
        _persistentUpdaters.Clear();
        _persistentLateUpdaters.Clear();
        Platform.Dispose();
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad is not { } load)
        {
            return;
        }
        _pendingLoad = null;
        CurrentScene?.Unload();
        _sceneLoads++;
        var seed = load.Seed ?? Seed + (_sceneLoads * 0x9E3779B97F4A7C15UL);
        var scene = new Scene(this, Scenes.NameAt(load.Index), load.Index, seed);
        foreach (var b in _persistent)
        {
            b.MoveTo(scene);
        }
        CurrentScene = scene;
        // The old scene's controllers are gone: a long-lived one must not hand them out while the new scene is wired.
        foreach (var b in _persistent)
        {
            if (!b.IsDestroyed)
            {
                b.FilledAll = scene.Dependencies.Inject(b, strict: false);
                b.FilledAt = scene.Dependencies.Stamp;
            }
        }
        Scenes.BuilderAt(load.Index)(scene);
        load.Extra?.Invoke(scene);
        scene.CompleteWiring();
        // A long-lived controller declares the current scene's partners: what came in the wiring fills it.
        foreach (var b in _persistent)
        {
            if (!b.IsDestroyed)
            {
                scene.Dependencies.Refill(b, b.FilledAt, b.FilledAll);
            }
        }
        SceneLoaded?.Invoke(scene);
    }
}
