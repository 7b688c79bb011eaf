using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// Presses in a replay what the player pressed in the match, in the same frame and at the same
/// point of it: one driver sits where the match's input runs, a late one after everything else.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    public bool late { get; init; }

    private long _startFrame;
    private int _next;
    [Resolved] private ReplayPlayback _replay { get; set; } = null!;
    [Resolved] private GameManager _game { get; set; } = null!;
    [Resolved] private PowerManager _powers { get; set; } = null!;
    [Resolved] private ScoreManager _score { get; set; } = null!;
    [Resolved] private ChatManager? _chat { get; set; }

    protected override void Awake() => _startFrame = Time.FrameCount;

    protected override void Update()
    {
        var frame = (int)(Time.FrameCount - _startFrame);
        if (!late)
        {
            _replay.BeginFrame(frame);
        }
        var steps = _replay.Record.Steps;
        while (_next < steps.Count && steps[_next].Frame <= frame)
        {
            var step = steps[_next++];
            // An autoplayed seat presses for itself again: its presses (late ones) are not the record's to make.
            var autoplays = _replay.Record.Autoplay && step.Late && step.Kind is ReplayStepKind.Die or ReplayStepKind.Power;
            if (step.Late == late && step.Frame == frame && !autoplays)
            {
                Apply(step);
            }
        }
    }

    /// <summary>The end of the frame (after the routines): where a record of a match that was left closed.</summary>
    protected override void LateUpdate()
    {
        if (late)
        {
            _replay.AfterFrame(MatchSnapshot.Capture(_game), _score.totalBalls);
        }
    }

    private void Apply(ReplayStep step)
    {
        switch (step.Kind)
        {
            case ReplayStepKind.Die:
                _game.DiceButton();
                break;
            case ReplayStepKind.Power when Enum.IsDefined(typeof(Power), step.A):
                _powers.PowerButton((Power)step.A);
                break;
            case ReplayStepKind.Chat when step.B == 1:
                _chat?.EmojiClicked(step.A);
                break;
            case ReplayStepKind.Chat:
                _chat?.ChatClicked(step.A);
                break;
            case ReplayStepKind.End when step.Payload is object?[] { Length: 2 } end && end[0] is string anim && end[1] is string status:
                _game.GameComplete(step.A, anim, status);
                break;
            default:
                // Room events and the die's faces are read where they are used.
                break;
        }
    }
}
