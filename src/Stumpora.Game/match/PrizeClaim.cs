namespace Stumpora.Game.Match;

/// <summary>What a match's result claimed of its prize.</summary>
public enum PrizeClaim
{
    /// <summary>Lost: nothing to claim.</summary>
    None,

    /// <summary>Claimed with the back-end, which may still refuse it.</summary>
    Claimed,

    /// <summary>Won on the game's own dice (the back-end was away at the start): no prize it can vouch for, so none claimed.</summary>
    PlayedOffline,
}
