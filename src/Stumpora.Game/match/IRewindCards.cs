namespace Stumpora.Game.Match;

/// <summary>The rewind cards (match_effects) as the rules ask for one.</summary>
public interface IRewindCards
{
    /// <summary>Draws a card on the drawer's device, shows it and applies it once.</summary>
    void GetTheCard();
}
