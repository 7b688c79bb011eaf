/*
 * Names the cues passed to PlaySound; values count up from Button at 0, so inserting one renumbers
 * those after it.
 */
namespace Stumpora.Game.Match;

/// <summary>The sound cues of a match.</summary>
public enum SoundCue
{
    Button,
    DiceRoll,
    RollComplete,
    Move,
    PlayerChange,
    FreeHit,
    Century,
    Lose,
    Win,
    Warning,
    Power,
    PlusOne,
    SuperPower,
    StepBubble,
    PopUp,
    Coins,
    Crowd,
    CardAppear,
    Yeah,
    Oops,
    Explosion,
}
