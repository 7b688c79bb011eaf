using System.Collections;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Scenes;

/// <summary>
/// A controller of a scene. The scene calls <see cref="Awake"/> when it is added,
/// <see cref="Start"/> before its first frame, then <see cref="Update"/> and <see cref="Draw"/>
/// once per frame while it is enabled.
/// </summary>
public abstract class Behaviour
{
    private Scene? _scene;

    public Scene Scene => _scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene.");

    // Read by nearly every update: kept from the scene it joined (a scene change keeps the host).
    private GameHost? _host;
    private GameTime? _time;

    public GameHost Host => _host ?? Scene.Host;

    public GameTime Time => _time ?? Host.Time;

    public SeededRandom Random => Scene.Random;

    public Log Log => Host.Log;

    public IInput Input => Host.Platform.Input;

    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value && !Started)
            {
                // Its start was waiting for this: the scene looks at its waiting controllers again.
                _scene?.NoteStartDue();
            }
        }
    }

    private bool _enabled = true;

    /// <summary>Lower draws first; overlays use higher values.</summary>
    public int DrawOrder { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Survives scene changes (see <see cref="KeepFirstInstance"/>).</summary>
    public bool IsPersistent { get; internal set; }

    internal bool Started { get; set; }

    /// <summary>
    /// True while its Update and LateUpdate have nothing to do until one of its own operations says
    /// otherwise (a timer that does not run): the frame does not call them, and it is not due.
    /// Only for a controller whose hooks would return at once: what it does stays the same.
    /// </summary>
    protected internal bool Idle { get; protected set; }

    /// <summary>When its members were filled (a <see cref="Dependencies.Stamp"/>), and whether every required one found its partner.</summary>
    internal int FilledAt { get; set; }

    internal bool FilledAll { get; set; }

    protected Behaviour() => Kind = BehaviourType.Of(GetType());

    /// <summary>What the scene knows of this controller's type.</summary>
    internal BehaviourType Kind { get; }

    /// <summary>Whether this controller's type has its own Update and LateUpdate: the scene calls only those.</summary>
    internal (bool Update, bool LateUpdate) FrameHooks => Kind.FrameHooks;

    /// <summary>Routines of a persistent controller run on the host, so they survive scene changes.</summary>
    public Scheduler Scheduler => IsPersistent ? Host.PersistentScheduler : Scene.Scheduler;

    public RoutineHandle StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopCoroutine(RoutineHandle? handle) => Scheduler.Stop(handle);

    public void StopAllCoroutines() => Scheduler.StopAll(this);

    /// <summary>
    /// Makes this the long-lived instance of its type, unless one already lives: then this
    /// copy removes itself and false comes back.
    /// </summary>
    public bool KeepFirstInstance()
    {
        var existing = Host.FindPersistent(GetType());
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            Destroy();
            return false;
        }
        Host.MakePersistent(this);
        return true;
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        _scene?.NoteDestroyed(this);
        if (IsPersistent)
        {
            _scene?.Host.NotePersistentDestroyed(this);
        }
        StopAllCoroutines();
        OnDestroy();
    }

    internal void Attach(Scene scene)
    {
        _scene = scene;
        _host = scene.Host;
        _time = scene.Host.Time;
    }

    internal void MoveTo(Scene scene)
    {
        _scene = scene;
        _host = scene.Host;
        _time = scene.Host.Time;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Real seconds until this controller's Update or LateUpdate next has something to do of its
    /// own: 0 (the default) means every frame; +∞ that it only follows what others change. A
    /// headless run that skips frames where nothing is due reads it; the window never does.
    /// </summary>
    protected internal virtual double SecondsToDue() => 0;

    /// <summary>
    /// True when <see cref="SecondsToDue"/> also says when a change made by others gives its Update or
    /// LateUpdate something to do (it is 0 then): a headless run that skips frames needs no frame after
    /// a change just to let it look. False (the default) keeps that frame for it.
    /// </summary>
    protected internal virtual bool DueCoversReactions => false;

    // What the frame loops ask: an idle controller has nothing due. Right after a change, one that
    // would only see it by looking in the next frame is due then.
    internal double DueSeconds(bool afterChange) =>
        Idle ? double.PositiveInfinity : afterChange && !DueCoversReactions ? 0 : SecondsToDue();

    protected internal virtual void Draw(ICanvas canvas)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>True when the window is minimised (the game goes to the background), false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }
}
