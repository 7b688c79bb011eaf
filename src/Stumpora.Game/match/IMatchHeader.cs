using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>The HUD's header (match_effects): the two sides' names, pictures and team badges, and the prize.</summary>
public interface IMatchHeader
{
    /// <summary>The number of team logos the HUD can show.</summary>
    int TeamLogoCount { get; }

    void AssigningPlayerData(PlayerData player, GuestPlayerData guest);

    void AssignCoinsWining(int coins);

    void ShowTeamLogo(int side, int team);

    void SetTeamCounter(int team);
}
