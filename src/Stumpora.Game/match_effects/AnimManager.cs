using System.Numerics;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects;

/// <summary>The match's short-lived effects: glows, crash and "Out" bursts, step bubbles, warnings, milestones.</summary>
public sealed class AnimManager : Behaviour
{
    private readonly List<MatchEffect> _effects = [];

    public IReadOnlyList<MatchEffect> Effects => _effects;

    /// <summary>The last milestone reached ("50" or "100") and when, for the stadium screen.</summary>
    public string? milestone;
    public double milestoneAt = double.NegativeInfinity;

    public void Glow(int playerNo, Vector2 at) => Add(EffectKind.Glow, at, 0.8f, playerNo.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Crash(string kind, Vector2 at) => Add(EffectKind.Crash, at, 2.5f, kind);

    public void StepBubble(Vector2 at, int count) => Add(EffectKind.StepBubble, at, 1.6f, count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Warning(string kind, Vector2 at) => Add(EffectKind.Warning, at, 3.6f, kind);

    public void Milestone(string reached)
    {
        milestone = reached;
        milestoneAt = Time.Time;
        Add(EffectKind.Milestone, Vector2.Zero, 2.5f, reached);
    }

    protected override void Update()
    {
        if (_effects.Count > 0)
        {
            var now = Time.Time;
            _effects.RemoveAll(e => now - e.StartedAt >= e.Seconds);
        }
    }

    private void Add(EffectKind kind, Vector2 at, float seconds, string text) =>
        _effects.Add(new MatchEffect(kind, at, Time.Time, seconds, text));
}

public enum EffectKind
{
    Glow,
    Crash,
    StepBubble,
    Warning,
    Milestone,
}

/// <summary>One effect: what, where, since when (game time), for how long, and its text or kind.</summary>
public sealed record MatchEffect(EffectKind Kind, Vector2 Position, double StartedAt, float Seconds, string Text);
