using System.Numerics;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>What the rules show on the match HUD (match_effects), which stands above them.</summary>
public interface IMatchHud
{
    /// <summary>Whether the die button takes presses now.</summary>
    bool diceInteractable { get; }

    /// <summary>The number of team logos the HUD can show.</summary>
    int TeamLogoCount { get; }

    void AssigningPlayerData(PlayerData player, GuestPlayerData guest);

    void AssignCoinsWining(int coins);

    void ShowTeamLogo(int side, int team);

    void SetTeamCounter(int team);

    /// <summary>The intro closes as play starts.</summary>
    void HideIntro();

    /// <summary>1 opens the die button, anything else closes it.</summary>
    void OpenAndCloseDice(int interaction);

    /// <summary>The turn arrow of this device's player.</summary>
    void playerTurnStuffOpen(bool isOpen);

    void OpenFreehitPanel();

    void OpenFreeHitOpponent();

    /// <summary>The crash banner for a crash point of kind <paramref name="kind"/>.</summary>
    void playerCrashedAfterEffect(string kind);

    /// <summary>The computer's emoji, in the opponent's bubble.</summary>
    void ShowOpponentEmoji(int number);

    void AimAerialMarker(int playerNo, Vector2 target);

    void PlaceAerialMarkers(Vector2 at);

    /// <summary>The century reward flies to the counters (1 in <paramref name="ismulti"/>: the opponent's, as it drew it).</summary>
    void AddPowerReward(Vector2 fromPosition, int ismulti, int powervalue);

    /// <summary>A card's power flies to the counters of the side it favours.</summary>
    void AddPowerRewindCard(Vector2 fromPosition, int ismulti, int powervalue, int tempvalue, int cardState);

    /// <summary>The result screen.</summary>
    void GameComplete(int player, string playerAnim, string status);
}
