/*
 * Gathers the match's controllers in one object, through which MatchView's subclasses and
 * MatchInput reach them. The private setters let users call a controller but not swap it. Shake
 * alone may be missing, so its readers must allow for null.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The match's controllers as the views read them, filled when the scene is wired.</summary>
public sealed class MatchViewState
{
    /// <summary>The board's shake, when the views have one.</summary>
    [Resolved] public BoardShake? Shake { get; private set; }
    /// <summary>
    /// The null! here and below only quiets the compiler: until the property is resolved it holds
    /// null, so it must not be read before then.
    /// </summary>
    [Resolved] public GameManager Game { get; private set; } = null!;
    [Resolved] public BoardManager Board { get; private set; } = null!;
    [Resolved] public boardSub SubBoard { get; private set; } = null!;
    [Resolved] public PlayerManager Players { get; private set; } = null!;
    [Resolved] public ScoreManager Score { get; private set; } = null!;
    [Resolved] public Dice Dice { get; private set; } = null!;
    [Resolved] public DiceManager DiceManager { get; private set; } = null!;
    [Resolved] public TimeManager Timer { get; private set; } = null!;
    [Resolved] public UIController Ui { get; private set; } = null!;
    [Resolved] public AnimManager Effects { get; private set; } = null!;
    [Resolved] public Zoom Zoom { get; private set; } = null!;
    [Resolved] public PowerManager Powers { get; private set; } = null!;
}
