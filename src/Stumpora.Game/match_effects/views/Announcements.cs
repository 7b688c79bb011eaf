using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// Shows the match's announcements one at a time: a banner raised while another shows waits its
/// turn and then shows for its own length. Presentation only: the match's flags and waits are read,
/// never changed, so the rules keep their timing whatever is on screen.
/// </summary>
public sealed class Announcements : Behaviour
{
    // Most a match raises at once is three (a free hit, a milestone, the opponent's banner): a few slots, never grown.
    private readonly Queue<Announcement> _waiting = new(8);

    [Resolved] private UIController? _ui { get; set; }
    [Resolved] private AnimManager? _effects { get; set; }

    private bool _freeHit;
    private bool _opponent;
    private bool _crash;
    private double _milestoneAt = double.NegativeInfinity;

    /// <summary>The announcement on screen, if any.</summary>
    public Announcement? Current { get; private set; }

    /// <summary>When <see cref="Current"/> came on screen (game time).</summary>
    public double CurrentSince { get; private set; }

    /// <summary>When the last milestone came on screen, for the fireworks that follow it.</summary>
    public double MilestoneShownAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Announcements waiting behind the current one.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Seconds the current announcement has shown.</summary>
    public float Age => Current is null ? 0f : (float)(Time.Time - CurrentSince);

    /// <summary>Whether the current announcement is of <paramref name="kind"/>.</summary>
    public bool Showing(AnnouncementKind kind) => Current is { } a && a.Kind == kind;

    protected override void Update()
    {
        if (_ui is { } ui)
        {
            if (Rose(ui.freeHitPanel, ref _freeHit))
            {
                _waiting.Enqueue(new Announcement(AnnouncementKind.FreeHit, "", UIController.FreeHitBannerSeconds));
            }
            if (Rose(ui.freeHitOpponentPanel, ref _opponent))
            {
                var grow = UIController.FreeHitOpponentScale / ui.speedFreeHitOpponent;
                _waiting.Enqueue(new Announcement(AnnouncementKind.FreeHitOpponent, "", grow + UIController.FreeHitOpponentHoldSeconds));
            }
            if (Rose(ui.crashPanel, ref _crash))
            {
                _waiting.Enqueue(new Announcement(AnnouncementKind.Crash, ui.crashKind, UIController.CrashBannerSeconds));
            }
        }
        if (_effects is { milestone: { } reached } effects && effects.milestoneAt > _milestoneAt)
        {
            _milestoneAt = effects.milestoneAt;
            _waiting.Enqueue(new Announcement(AnnouncementKind.Milestone, reached, AnimManager.MilestoneSeconds));
        }
        if (Current is { } current && Time.Time - CurrentSince < current.Seconds)
        {
            return;
        }
        Current = null;
        if (_waiting.TryDequeue(out var next))
        {
            Current = next;
            CurrentSince = Time.Time;
            if (next.Kind == AnnouncementKind.Milestone)
            {
                MilestoneShownAt = CurrentSince;
            }
        }
    }

    private static bool Rose(bool now, ref bool was)
    {
        var rose = now && !was;
        was = now;
        return rose;
    }
}
