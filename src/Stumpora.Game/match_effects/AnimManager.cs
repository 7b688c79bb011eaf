using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>The match's short-lived effects: glows, crash and "Out" bursts, step bubbles, warnings, milestones.</summary>
public sealed partial class AnimManager : Behaviour, IMatchAnimations
{
    [Resolved] private Spawned<OnPowerAnimComplete> _presentations { get; set; } = null!;
    [Resolved] private GameManager _gameManager { get; set; } = null!;
    [Resolved] private RewindManager _rewindManager { get; set; } = null!;

    private readonly List<MatchEffect> _effects = [];

    public IReadOnlyList<MatchEffect> Effects => _effects;

    /// <summary>The last milestone reached ("50" or "100") and when, for the stadium screen.</summary>
    public string? milestone;
    public double milestoneAt { get; private set; } = double.NegativeInfinity;

    public void Glow(int playerNo, Vector2 at) => Add(EffectKind.Glow, at, 0.8f, playerNo.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Crash(string kind, Vector2 at) => Add(EffectKind.Crash, at, 2.5f, kind);

    public void StepBubble(Vector2 at, int count) => Add(EffectKind.StepBubble, at, 1.6f, count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public const float MilestoneSeconds = 2.5f;

    public void Milestone(string reached)
    {
        milestone = reached;
        milestoneAt = Time.Time;
        Add(EffectKind.Milestone, Vector2.Zero, MilestoneSeconds, reached);
    }

    public const float CardAppearSeconds = 1f;
    public const float CardAppearOnServerSeconds = 0.8f;

    /// <summary>The rewind card's entrance, the card stack on the table, and the background blur.</summary>
    public bool rewindCardAnim { get; private set; }
    public bool hoverCard { get; private set; } = true;
    public bool blurImage;
    public float blurSize { get; private set; }
    public readonly float maxBlur = 3f;
    public int tutorialrewindnumber { get; private set; }
    public double cardAppearAt { get; private set; } = double.NegativeInfinity;

    /// <summary>The drawer's die showed 5: the card comes in, then it is drawn.</summary>
    public void PlayRewindCardAppearAnim()
    {
        BeginAppear();
        StartCoroutine(AppearThenDraw());
    }

    /// <summary>The opponent drew a card: the same entrance, then that card shows here.</summary>
    public void PlayRewindCardOnServer(int cardNo)
    {
        BeginAppear();
        StartCoroutine(AppearOnServer(cardNo));
    }

    private void BeginAppear()
    {
        rewindCardAnim = true;
        hoverCard = false;
        cardAppearAt = Time.Time;
        if (Host.Presentation)
        {
            StartCoroutine(WaitForBlur());
        }
    }

    private IEnumerator AppearThenDraw()
    {
        var game = _gameManager;
        game.PlaySound(SoundCue.CardAppear);
        yield return new WaitForSeconds(CardAppearSeconds);
        rewindCardAnim = false;
        game.openRewindCard();
        hoverCard = true;
        var settings = game.Settings;
        if (settings.GetInt(StoredKeys.DiceNumber, 0) == 4 && settings.GetInt(StoredKeys.Tutorial, 0) == 1 && tutorialrewindnumber == 0)
        {
            tutorialrewindnumber = 1;
            game.RewindTutorial();
        }
    }

    private IEnumerator AppearOnServer(int cardNo)
    {
        yield return new WaitForSeconds(CardAppearOnServerSeconds);
        rewindCardAnim = false;
        _rewindManager.GetCardFromServer(cardNo);
        hoverCard = true;
    }

    private IEnumerator WaitForBlur()
    {
        blurSize = 0;
        blurImage = true;
        var value = 0f;
        // Grown by the frame and only drawn: it asks for no frame of its own.
        var frame = new NextFrame();
        while (blurImage && blurSize < maxBlur)
        {
            value += 0.01f;
            blurSize = value;
            yield return frame;
        }
    }

    /// <summary>A power's presentation object; its end carries the power on.</summary>
    public void ShowPowerEffect(Power power, Vector2 at, PowerEffectEnd end, string? text = null) =>
        _presentations.Add(Scene, new OnPowerAnimComplete { power = power, position = at, end = end, text = text });

    // Effects only leave the list their views draw from.
    protected override double SecondsToDue() => double.PositiveInfinity;

    protected override void Update()
    {
        if (_effects.Count == 0)
        {
            return;
        }
        // Compacts in place, keeping the order: a predicate would capture the time and allocate every frame.
        var now = Time.Time;
        var kept = 0;
        for (var i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (now - e.StartedAt < e.Seconds)
            {
                _effects[kept++] = e;
            }
        }
        if (kept < _effects.Count)
        {
            _effects.RemoveRange(kept, _effects.Count - kept);
        }
    }

    private void Add(EffectKind kind, Vector2 at, float seconds, string text)
    {
        // Only the views read the list: without presentation it would only grow (nothing expires it then).
        if (Host.Presentation)
        {
            _effects.Add(new MatchEffect(kind, at, Time.Time, seconds, text));
        }
    }
}

public enum EffectKind
{
    Glow,
    Crash,
    StepBubble,
    Milestone,
}

/// <summary>One effect: what, where, since when (game time), for how long, and its text or kind.</summary>
public sealed record MatchEffect(EffectKind Kind, Vector2 Position, double StartedAt, float Seconds, string Text);
