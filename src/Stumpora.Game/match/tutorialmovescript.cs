using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>
/// The tutorial's highlight: a spotlight that moves, grows and fades over the part being explained.
/// Runs on real time, so it moves while the match is paused.
/// </summary>
#pragma warning disable CS8981 // the game's own name for it, kept as it is
public sealed class tutorialmovescript : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The opacity the highlight settles at.</summary>
    public const float Shown = 0.85f;

    /// <summary>Seconds for each move, grow and fade.</summary>
    public readonly float speed = 0.45f;

    public bool visible { get; private set; }
    public Vector2 position { get; private set; }

    /// <summary>Size as a share of the canvas width on each axis (1 spans the canvas).</summary>
    public Vector2 size { get; private set; }
    public float opacity { get; private set; }

    private RoutineHandle? _move;

    public void TutorialImageScaleMove(Vector2 imageScale, Vector2 imagePosition, bool isfading)
    {
        visible = true;
        StopCoroutine(_move);
        if (!isfading)
        {
            opacity = Shown;
        }
        else
        {
            opacity = 0;
        }
        _move = StartCoroutine(Move(imageScale, imagePosition, isfading));
    }

    /// <summary>Fades the highlight out and hides it.</summary>
    public void FadeOut()
    {
        StopCoroutine(_move);
        _move = StartCoroutine(FadeOutRoutine());
    }

    public void Hide()
    {
        StopCoroutine(_move);
        visible = false;
        opacity = 0;
    }

    private IEnumerator Move(Vector2 toSize, Vector2 toPosition, bool fading)
    {
        var fromSize = size == Vector2.Zero ? toSize : size;
        var fromPosition = visible && position != Vector2.Zero ? position : toPosition;
        var t = 0f;
        while (t < speed)
        {
            t += Time.UnscaledDeltaTime;
            var k = Math.Min(1f, t / speed);
            var eased = 1 - ((1 - k) * (1 - k));
            size = Vector2.Lerp(fromSize, toSize, eased);
            position = Vector2.Lerp(fromPosition, toPosition, eased);
            if (fading)
            {
                opacity = Shown * k;
            }
            yield return null;
        }
        size = toSize;
        position = toPosition;
        opacity = Shown;
    }

    private IEnumerator FadeOutRoutine()
    {
        var from = opacity;
        var t = 0f;
        while (t < speed)
        {
            t += Time.UnscaledDeltaTime;
            opacity = from * (1 - Math.Min(1f, t / speed));
            yield return null;
        }
        yield return null;
        Hide();
    }
}
