using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Tweens;

/// <summary>
/// Runs the value animations of the game, once per frame after the controllers. Game-time tweens
/// stop at time scale 0, unscaled ones go on. A tween whose owner is destroyed (a scene
/// controller, or an <see cref="ITweenOwner"/>) is killed at the next frame, so nothing animates
/// an object that is gone; tweens without an owner live until they end or are killed.
/// </summary>
public sealed class Tweener : IFrameSystem
{
    private readonly List<Tween> _tweens = [];
    private Tween[] _walk = [];
    private bool _walking;

    /// <summary>Tweens still running (those inside sequences are counted by their sequence).</summary>
    public int Count => _tweens.Count(t => t.IsActive && !t.InSequence);

    /// <summary>The host's tweener, added to the host the first time it is asked for.</summary>
    public static Tweener Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetSystem<Tweener>() is { } existing)
        {
            return existing;
        }
        var tweener = new Tweener();
        host.AddSystem(tweener);
        return tweener;
    }

    /// <summary>Animates a float from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTween<float>(Required(getter), default, to, duration, setter, LerpFloat));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(Required(getter), default, to, duration, setter, Vector2.Lerp));

    public ValueTween<Rgba> To(Func<Rgba> getter, Action<Rgba> setter, Rgba to, float duration) =>
        Add(new ValueTween<Rgba>(Required(getter), default, to, duration, setter, LerpColor));

    /// <summary>Sends the values from <paramref name="from"/> to <paramref name="to"/> to a callback.</summary>
    public ValueTween<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new ValueTween<float>(null, from, to, duration, onValue, LerpFloat));

    public ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        Add(new ValueTween<Vector2>(null, from, to, duration, onValue, Vector2.Lerp));

    public ValueTween<Rgba> Value(Rgba from, Rgba to, float duration, Action<Rgba> onValue) =>
        Add(new ValueTween<Rgba>(null, from, to, duration, onValue, LerpColor));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (game time unless set unscaled).</summary>
    public Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new ValueTween<float>(null, 0, 0, 0, _ => { }, LerpFloat)).SetDelay(seconds).OnComplete(action);
    }

    /// <summary>An empty sequence, running; fill it in the same frame.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Runs a tween made elsewhere (a custom <see cref="Tween"/>).</summary>
    public T Add<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!_tweens.Contains(tween))
        {
            _tweens.Add(tween);
        }
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="owner"/>; returns how many.</summary>
    public int Kill(object owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var count = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.IsActive && !tween.InSequence && ReferenceEquals(tween.Owner, owner))
            {
                tween.Kill(complete);
                count++;
            }
        }
        return count;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.InSequence)
            {
                tween.Kill(complete);
            }
        }
        _tweens.Clear();
    }

    public bool IsTweening(object owner) =>
        _tweens.Any(t => t.IsActive && !t.InSequence && ReferenceEquals(t.Owner, owner));

    /// <summary>Advances every tween by this frame's game or real time.</summary>
    public void Update(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (_tweens.Count == 0)
        {
            return;
        }
        // A tween may start or kill others as it advances: walk a copy, kept between frames, since this runs every frame.
        var count = _tweens.Count;
        var walk = _walking ? [.. _tweens] : TakeWalk(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Advance(walk[i], time);
            }
        }
        finally
        {
            if (ReferenceEquals(walk, _walk))
            {
                Array.Clear(walk, 0, count);
                _walking = false;
            }
        }
        _tweens.RemoveAll(t => !t.IsActive || t.InSequence);
    }

    private Tween[] TakeWalk(int count)
    {
        if (_walk.Length < count)
        {
            _walk = new Tween[Math.Max(8, count * 2)];
        }
        _tweens.CopyTo(_walk);
        _walking = true;
        return _walk;
    }

    private void Advance(Tween tween, GameTime time)
    {
        if (!tween.IsActive || tween.InSequence)
        {
            return;
        }
        if (IsGone(tween.Owner))
        {
            tween.Kill();
            return;
        }
        try
        {
            tween.Advance(tween.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        catch
        {
            // A failing setter would fail again every frame: the tween goes, the fault surfaces.
            tween.Kill();
            _tweens.RemoveAll(t => !t.IsActive || t.InSequence);
            throw;
        }
    }

    private static bool IsGone(object? owner) => owner switch
    {
        Behaviour b => b.IsDestroyed,
        ITweenOwner o => o.IsDestroyed,
        _ => false,
    };

    private static Func<T> Required<T>(Func<T> getter) => getter ?? throw new ArgumentNullException(nameof(getter));

    private static float LerpFloat(float a, float b, float t) => a + ((b - a) * t);

    // Channels are clamped, but the curve is not, so a back or elastic ease still overshoots in between.
    private static Rgba LerpColor(Rgba a, Rgba b, float t) => new(
        Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    private static byte Channel(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + ((b - a) * t)), 0f, 255f);
}
