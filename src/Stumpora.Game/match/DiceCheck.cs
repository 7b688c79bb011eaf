namespace Stumpora.Game.Match;

/// <summary>How far the check of a match's dice got.</summary>
public enum DiceCheck
{
    /// <summary>The seed has not been revealed yet.</summary>
    Waiting,
    Verified,
    Failed,

    /// <summary>The check could not be made (no commitment, or the seed never came).</summary>
    Unchecked,
}
