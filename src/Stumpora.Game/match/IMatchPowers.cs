namespace Stumpora.Game.Match;

/// <summary>What the rules ask of the powers' screen (match_effects): both sides' counts, their buttons and the uses.</summary>
public interface IMatchPowers
{
    /// <summary>Side 1's counts: this device's own player.</summary>
    PlayerPowersCount player1 { get; }

    /// <summary>Side 2's counts: the opponent.</summary>
    PlayerPowersCount player2 { get; }

    PlayerPowersCount Side(int side);

    /// <summary>A use by the player whose power window runs; each does nothing when it is not allowed.</summary>
    void PlayerPlusone();

    void Shield();

    void PlayerBoomrangPlus();

    /// <summary>Whether a strike from <paramref name="fromPlayer"/> would reach <paramref name="TargetPlayer"/>.</summary>
    bool CheckPlayerInRangeSuperPower(Player fromPlayer, Player TargetPlayer);

    void EnablePlayer1PowerButtons();

    void EnablePlayer2PowerButtons();

    void DisablePlayer1PowerButtons();

    void DisableAllPowerButtons();

    /// <summary>A lesson of the first match opens the player's buttons.</summary>
    void OpenLessonPowerButtons();
}
