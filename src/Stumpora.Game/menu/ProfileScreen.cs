using System.Globalization;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The profile screen: the record's name, coins, powers and results, and the name field's edits.</summary>
public sealed class ProfileScreen : Behaviour
{
    [Resolved] internal MainMenuManager menu { get; private set; } = null!;
    [Resolved] internal Account.DataManagerServer? DataServer { get; private set; }
    [Resolved] private Platform.Backend.BackendClient? _backendClient { get; set; }

    public readonly MenuPanel profilePanel = new("profile");

    public string profileName = "";
    public string profileCoins { get; private set; } = "";
    public string plusoneText { get; private set; } = "";
    public string shieldText { get; private set; } = "";
    public string superPower { get; private set; } = "";
    public string profileWins { get; private set; } = "";
    public string profileMatches { get; private set; } = "";
    public string profileTournaments { get; private set; } = "";
    public string profileLastScore { get; private set; } = "";
    public string profileHighestScore { get; private set; } = "";
    public string profileWinPercentage { get; private set; } = "";
    public bool nameErrorShown;
    public string nameErrorText = "";

    /// <summary>Sends a changed display name to the back-end (wired when the run has one).</summary>
    public Action<string>? sendDisplayName;

    protected override void Awake()
    {
        if (_backendClient is not null)
        {
            sendDisplayName ??= new MenuDisplayName(this).Send;
        }
    }

    public void OnProfileClicked()
    {
        menu.Click();
        var p = menu.Player;
        profileName = p.player_Name;
        profileCoins = MainMenuManager.InsertCommas(p.player_TotalCoins);
        plusoneText = Num(p.plusOne);
        shieldText = Num(p.out_Notout);
        superPower = Num(p.boomerang);
        profileWins = Num(p.totalWins);
        profileMatches = Num(p.totalMatches);
        profileTournaments = Num(p.tournamentswon);
        profileLastScore = Num(p.lastscore);
        profileHighestScore = Num(p.highestscore);
        profileWinPercentage = WinPercentage(p.totalWins, p.totalMatches);
        profilePanel.Open(this);
    }

    public void OnProfilePanelClose()
    {
        nameErrorShown = false;
        profilePanel.Close(this);
    }

    /// <summary>The end of one edit of the name field.</summary>
    public void NameChange(string value)
    {
        var name = value.Trim();
        menu.Player.Rename(name);
        nameErrorShown = false;
        // The record reaches the back-end only once the name is accepted there.
        if (sendDisplayName is null)
        {
            menu.dataManager?.SavePlayerData(false);
        }
        else
        {
            sendDisplayName(name);
        }
        profileName = name;
        menu.LoadPlayerData();
    }

    /// <summary>The back-end refused a name: its message shows and the last accepted name comes back.</summary>
    internal void NameRefused(string message, string previous)
    {
        nameErrorText = message;
        nameErrorShown = true;
        menu.Player.Rename(previous);
        profileName = menu.Player.player_Name;
    }

    /// <summary>"0" before the first match; otherwise wins over matches in percent, two decimals, with "%".</summary>
    public static string WinPercentage(int wins, int matches)
    {
        if (matches < 1)
        {
            return "0";
        }
        var ratio = (float)wins / matches * 100f;
        var rounded = Math.Round((decimal)ratio, 2, MidpointRounding.AwayFromZero);
        return rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    internal static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
