using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The leaderboard panel (the account's own, or the menu's with fetched rows) and the tournament panel.</summary>
public sealed class Standings : Behaviour
{
    [Resolved] private MainMenuManager menu { get; set; } = null!;

    public readonly MenuPanel leaderboardPanel = new("leaderboard");
    public readonly MenuPanel tournamentPanel = new("tournament");

    public IReadOnlyList<MenuLeaderboardRow> leaderboardRows { get; private set; } = [];

    public void LeaderboardOpen()
    {
        menu.Click();
        if (menu.account.OpenLeaderboard(Scene))
        {
            return;
        }
        leaderboardPanel.Open(this);
        menu.account.FetchLeaderboard(rows => leaderboardRows = rows);
    }

    public void LeaderboardClose() => leaderboardPanel.Close(this);

    public void OnOpenTournamnetPanel() => tournamentPanel.Open(this);

    public void OnCloseTournamentPanel() => tournamentPanel.Close(this);

    /// <summary>From the tournament panel to the standings that seed the tournaments.</summary>
    public void TournamentToLeaderboard()
    {
        OnCloseTournamentPanel();
        LeaderboardOpen();
    }
}
