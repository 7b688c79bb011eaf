using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;

namespace Stumpora.Game.Match;

public sealed partial class Player
{
    public Vector2 offsetHeight = new(0, 40f);
    public readonly float speedOfRemoving = 60f;
    public readonly float speedOfAlphaDrop = 1.6f;

    /// <summary>Shield lifetime in seconds of play, what is left of it, and its grow/shrink time.</summary>
    public readonly float duration = 20f;
    public float tempDuration { get; private set; }
    public readonly float shieldOpenDuration = 0.35f;
    public bool shieldActive
    {
        get => _shieldActive;
        private set
        {
            _shieldActive = value;
            // Its update only counts a shield down.
            Idle = !value;
        }
    }

    private bool _shieldActive;

    /// <summary>Shield size, 0 (hidden) to 1 (full), for drawing.</summary>
    public float shieldScale { get; private set; }

    /// <summary>A lost life's splash: where it plays and when it started (game time), for drawing.</summary>
    public int splashLife { get; private set; } = -1;
    public double splashTime { get; private set; } = double.NegativeInfinity;

    private RoutineHandle? _shieldRoutine;

    public void decreaseHealth(float delay)
    {
        if (health == 0)
        {
            return;
        }
        PendingHealthLoss++;
        StartCoroutine(DecreaseHealthRoutine(delay));
    }

    /// <summary>Lives still to be taken by a crash whose delay runs (an online match compares states only without).</summary>
    public int PendingHealthLoss { get; private set; }

    private IEnumerator DecreaseHealthRoutine(float delay)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }
        PendingHealthLoss--;
        if (health == 0)
        {
            yield break;
        }
        var k = health - 1;
        var sprite = layersSprite[Math.Min(k, layersSprite.Count - 1)];
        splashLife = k;
        splashTime = Time.Time;
        sprite.visible = false;
        health -= 1;
        _game.ScoreUpdate();
        var targetY = sprite.offsetY + offsetHeight.Y;
        var frame = new NextFrame();
        while (sprite.opacity > 0)
        {
            yield return frame.Due(Time.Time + (sprite.opacity / speedOfAlphaDrop));
            sprite.opacity = Math.Max(0, sprite.opacity - (speedOfAlphaDrop * Time.DeltaTime));
            sprite.offsetY = Math.Min(targetY, sprite.offsetY + (speedOfRemoving * Time.DeltaTime));
        }
        if (health == 0)
        {
            _game.GameComplete(1);
        }
    }

    public void ActivateShield()
    {
        shieldActive = true;
        tempDuration = duration;
        ScaleShieldTo(1f, 0);
    }

    public void DisableShield()
    {
        shieldActive = false;
        ScaleShieldTo(0f, 1f);
    }

    // Its update follows its own shield alone.
    protected override bool DueCoversReactions => true;

    protected override double SecondsToDue() => shieldActive ? Time.RealSecondsUntil(Time.Time + tempDuration) : double.PositiveInfinity;

    protected override void Update()
    {
        if (!shieldActive)
        {
            return;
        }
        tempDuration -= Time.DeltaTime;
        if (tempDuration <= 0)
        {
            tempDuration = 0;
            DisableShield();
        }
    }

    private void ScaleShieldTo(float to, float holdAfter)
    {
        StopCoroutine(_shieldRoutine);
        // The shield's growth only shows: without presentation it stands at its end at once.
        if (!Host.Presentation)
        {
            shieldScale = to;
            return;
        }
        _shieldRoutine = StartCoroutine(ScaleShield(shieldScale, to, holdAfter));
    }

    private IEnumerator ScaleShield(float from, float to, float holdAfter)
    {
        var t = 0f;
        var frame = new NextFrame();
        while (t < shieldOpenDuration)
        {
            t += Time.DeltaTime;
            shieldScale = from + ((to - from) * Math.Min(1f, t / shieldOpenDuration));
            yield return frame.Due(Time.Time + (shieldOpenDuration - t));
        }
        shieldScale = to;
        if (holdAfter > 0)
        {
            yield return new WaitForSeconds(holdAfter);
        }
    }
}
