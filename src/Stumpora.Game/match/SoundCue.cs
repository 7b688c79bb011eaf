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
    Crowd,
    CardAppear,
    Yeah,
    Oops,
    Explosion,
}
