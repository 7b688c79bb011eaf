namespace Stumpora.Game.Match;

/// <summary>What the HUD (match_effects) flashes up for a moment: the free-hit and crash banners, the computer's emoji.</summary>
public interface IMatchBanners
{
    void OpenFreehitPanel();

    void OpenFreeHitOpponent();

    /// <summary>The crash banner for a crash point of kind <paramref name="kind"/>.</summary>
    void playerCrashedAfterEffect(string kind);

    /// <summary>The computer's emoji, in the opponent's bubble.</summary>
    void ShowOpponentEmoji(int number);
}
