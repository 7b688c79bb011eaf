using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Menu;

/// <summary>The team strip: a badge chosen is saved with the record and its name shows for a while.</summary>
public sealed class TeamChoice : Behaviour
{
    public const float TeamNameSeconds = 2f;

    [Resolved] private MainMenuManager menu { get; set; } = null!;

    /// <summary>The team name shown after a choice, until <see cref="teamNameUntil"/>.</summary>
    public string? teamNameShown;
    public double teamNameUntil { get; private set; }

    protected override void Update()
    {
        if (teamNameShown is not null && Time.Time >= teamNameUntil)
        {
            teamNameShown = null;
        }
    }

    /// <summary>Chooses team <paramref name="value"/> (its position in the list), saves and shows its name.</summary>
    public void TeamClicked(int value)
    {
        var teams = menu.teamImages;
        if (value < 0 || value >= teams.Count)
        {
            return;
        }
        menu.Click();
        var team = teams[value];
        menu.Player.ChooseTeam(team.Teamid);
        menu.dataManager?.SavePlayerData(true);
        teamNameShown = team.Name;
        teamNameUntil = Time.Time + TeamNameSeconds;
    }

    /// <summary>The team of the player's record (the first one when the id is unknown).</summary>
    public Team PlayerTeam => menu.teamImages.FirstOrDefault(t => t.Teamid == menu.Player.player_TeamPicId) ?? menu.teamImages[0];
}
