using System.Collections;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Engine.Tests.Scenes;

public sealed class GameHostTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly GameHost _host;

    public GameHostTests()
    {
        var scenes = new SceneCatalog()
            .Register("LogIn", scene => scene.Add(new Launcher(_log)))
            .Register("MainMenu", scene =>
            {
                scene.Add(new Launcher(_log));
                scene.Add(new Ticker(_log, "menu"));
            })
            .Register("Stumpora", _ => { });
        _host = new GameHost(new HeadlessPlatform(), scenes, 42);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void F11_toggles_fullscreen_once_a_press_in_every_scene()
    {
        var platform = (HeadlessPlatform)_host.Platform;
        foreach (var scene in new[] { "LogIn", "MainMenu", "Stumpora" })
        {
            _host.LoadScene(scene);
            var before = platform.FullscreenToggles;
            platform.ScriptedInput.Press(Platform.Key.F11);
            _host.RunFrame();
            _host.RunFrame();
            Assert.Equal(before + 1, platform.FullscreenToggles);
        }
    }

    [Fact]
    public void Scenes_load_by_name_and_by_build_index()
    {
        _host.LoadScene("MainMenu");
        Assert.Equal(("MainMenu", 1), (_host.CurrentScene!.Name, _host.CurrentScene.BuildIndex));
        _host.LoadScene(2);
        Assert.Equal(("Stumpora", 2), (_host.CurrentScene!.Name, _host.CurrentScene.BuildIndex));
        Assert.Equal(0, _host.Scenes.IndexOf("LogIn"));
        Assert.Throws<ArgumentException>(() => _host.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.LoadScene(3));
        Assert.Equal("Stumpora", _host.CurrentScene!.Name);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_it()
    {
        _host.LoadScene("MainMenu");
        var ticker = _host.CurrentScene!.Find<Ticker>()!;
        ticker.OnUpdate = () => _host.LoadScene("Stumpora");
        _host.RunFrame();
        Assert.Equal("Stumpora", _host.CurrentScene!.Name);
        Assert.True(ticker.IsDestroyed);
        Assert.Contains("menu late", _log);
    }

    [Fact]
    public void The_first_long_lived_instance_stays_and_later_copies_remove_themselves()
    {
        _host.LoadScene("LogIn");
        var first = _host.CurrentScene!.Find<Launcher>()!;
        _host.RunFrame();
        _host.LoadScene("MainMenu");
        _host.RunFrame();
        _host.LoadScene("LogIn");
        _host.RunFrame();

        Assert.False(first.IsDestroyed);
        Assert.Same(first, _host.CurrentScene!.Find<Launcher>());
        Assert.Same(_host.CurrentScene, first.Scene);
        Assert.Equal(2, _log.Count(l => l == "copy removed"));
        Assert.Equal(1, _log.Count(l => l == "launcher start"));
        Assert.Equal(3, _log.Count(l => l == "launcher update"));
    }

    [Fact]
    public void Long_lived_routines_survive_a_scene_change_and_scene_routines_do_not()
    {
        _host.LoadScene("MainMenu");
        var launcher = _host.CurrentScene!.Find<Launcher>()!;
        var ticker = _host.CurrentScene.Find<Ticker>()!;
        var persistent = launcher.StartCoroutine(Count("kept"));
        var sceneRoutine = ticker.StartCoroutine(Count("scene"));
        _host.RunFor(0.5);
        _host.LoadScene("Stumpora");
        _host.RunFor(0.5);

        Assert.True(persistent.IsRunning);
        Assert.False(sceneRoutine.IsRunning);
        Assert.True(_log.Count(l => l == "kept") > _log.Count(l => l == "scene"));
    }

    [Fact]
    public void Routines_started_before_becoming_long_lived_survive_the_scene_change_too()
    {
        _host.LoadScene("Stumpora");
        var early = new EarlyStarter(this);
        _host.CurrentScene!.Add(early);
        _host.LoadScene("MainMenu");
        _host.RunFor(0.5);
        Assert.True(early.Routine!.IsRunning);
        early.StopAllCoroutines();
        Assert.False(early.Routine.IsRunning);
    }

    [Fact]
    public void Long_lived_controllers_get_their_late_update()
    {
        _host.LoadScene("MainMenu");
        _host.RunFrame();
        Assert.Contains("launcher late", _log);
    }

    [Fact]
    public void A_controller_destroyed_by_its_own_routine_ends_cleanly()
    {
        _host.LoadScene("MainMenu");
        var ticker = _host.CurrentScene!.Find<Ticker>()!;
        IEnumerator SelfDestruct()
        {
            yield return new WaitForSeconds(0.1);
            ticker.Destroy();
            _log.Add("destroyed");
        }
        ticker.StartCoroutine(SelfDestruct());
        _host.RunFor(0.5);
        Assert.Contains("destroyed", _log);
        Assert.Null(_host.CurrentScene!.Find<Ticker>());
    }

    [Fact]
    public void Long_lived_controllers_start_once_enabled_and_get_no_frame_once_destroyed()
    {
        _host.LoadScene("Stumpora");
        var scene = _host.CurrentScene!;
        var quiet = scene.Add(new StartsOnly(_log));
        var waiting = scene.Add(new Waiter(_log) { enabled = false });
        var spawner = scene.Add(new Spawner(_log));
        _host.RunFrame();
        Assert.Equal(["quiet start", "spawner update 1"], _log);

        // One made long-lived during the long-lived pass starts and updates in that same frame.
        _log.Clear();
        spawner.Spawn = () => scene.Add(new Spawned(_log));
        _host.RunFrame();
        Assert.Equal(["spawner update 2", "spawned start", "spawned update"], _log);

        _log.Clear();
        waiting.enabled = true;
        spawner.Destroy();
        _host.RunFrame();
        _host.RunFrame();
        Assert.Equal(["waiter start", "waiter update", "spawned update", "waiter update", "spawned update"], _log);
        Assert.False(quiet.IsDestroyed);
        Assert.Null(scene.Find<Spawner>());

        // Destroyed during the pass, after its turn came: nothing of it runs from then on.
        _log.Clear();
        scene.Find<Spawned>()!.Destroy();
        waiting.Destroy();
        _host.RunFor(0.1);
        Assert.Empty(_log);
        Assert.Same(quiet, scene.Find<StartsOnly>());
    }

    [Fact]
    public void A_controller_enabled_during_a_frame_starts_in_that_frame_and_one_left_disabled_never_does()
    {
        _host.LoadScene("Stumpora");
        var scene = _host.CurrentScene!;
        var later = scene.Add(new StartLogger(_log, "later") { enabled = false });
        var never = scene.Add(new StartLogger(_log, "never") { enabled = false });
        var ticker = scene.Add(new Ticker(_log, "ticker"));
        _host.RunFor(0.1);
        Assert.DoesNotContain("later start", _log);

        ticker.OnUpdate = () => later.enabled = true;
        _host.RunFrame();
        Assert.Equal(["later start", "ticker late"], _log.TakeLast(2));
        _host.RunFor(0.1);
        Assert.Single(_log, "later start");
        Assert.DoesNotContain("never start", _log);
        never.enabled = true;
        _host.RunFrame();
        Assert.Single(_log, "never start");
    }

    private IEnumerator Count(string tag)
    {
        while (true)
        {
            _log.Add(tag);
            yield return new WaitForSeconds(0.1);
        }
    }

    private sealed class Launcher(List<string> log) : Behaviour
    {
        protected internal override void Awake()
        {
            if (!KeepFirstInstance())
            {
                log.Add("copy removed");
            }
        }

        protected internal override void Start() => log.Add("launcher start");

        protected internal override void Update() => log.Add("launcher update");

        protected internal override void LateUpdate() => log.Add("launcher late");
    }

    private sealed class StartLogger(List<string> log, string name) : Behaviour
    {
        protected internal override void Start() => log.Add($"{name} start");
    }

    private sealed class StartsOnly(List<string> log) : Behaviour
    {
        protected internal override void Awake() => KeepFirstInstance();

        protected internal override void Start() => log.Add("quiet start");
    }

    private sealed class Waiter(List<string> log) : Behaviour
    {
        protected internal override void Awake() => KeepFirstInstance();

        protected internal override void Start() => log.Add("waiter start");

        protected internal override void Update() => log.Add("waiter update");
    }

    private sealed class Spawner(List<string> log) : Behaviour
    {
        private int _frames;

        public Action? Spawn { get; set; }

        protected internal override void Awake() => KeepFirstInstance();

        protected internal override void Update()
        {
            log.Add($"spawner update {++_frames}");
            Spawn?.Invoke();
            Spawn = null;
        }
    }

    private sealed class Spawned(List<string> log) : Behaviour
    {
        protected internal override void Awake() => KeepFirstInstance();

        protected internal override void Start() => log.Add("spawned start");

        protected internal override void Update() => log.Add("spawned update");
    }

    private sealed class Ticker(List<string> log, string name) : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();

        protected internal override void LateUpdate() => log.Add($"{name} late");
    }

    private sealed class EarlyStarter(GameHostTests test) : Behaviour
    {
        public RoutineHandle? Routine { get; private set; }

        protected internal override void Awake()
        {
            Routine = StartCoroutine(test.Count("early"));
            KeepFirstInstance();
        }
    }
}
