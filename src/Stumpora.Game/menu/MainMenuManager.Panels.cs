/*
 * Fills, opens and closes the menu's side panels: team, profile, strength, store, settings,
 * leaderboard, tournament and support, with logout, web links and the daily reward. The handlers
 * that show player figures copy them from Player into text properties and then open the panel, so
 * the texts are snapshots that change only when a handler runs again. Changes to the player go to
 * Player first, and are then saved or sent on. The sound manager and the data manager may be
 * absent, and the handlers then skip them or use defaults.
 */
using System.Globalization;
using Stumpora.Game.Content;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuManager
{
    public const float StoreContentOffset = -302f;

    /// <summary>The product website; a setting of the run.</summary>
    public readonly string websiteAddress = "https://stumpora.example.org";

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

    public string plusOneT { get; private set; } = "";
    public string shieldT { get; private set; } = "";
    public string superPowerT { get; private set; } = "";

    public float storeContentOffset { get; private set; }
    public float musicVolume { get; private set; }
    public float effectsVolume { get; private set; }
    /// <summary>
    /// Starts as an empty list, so the screen can walk it before the first fetch has answered.
    /// </summary>
    public IReadOnlyList<MenuLeaderboardRow> leaderboardRows { get; private set; } = [];
    public string? notice;

    /// <summary>Sends a changed display name to the back-end (wired when the run has one).</summary>
    public Action<string>? sendDisplayName;

    /// <summary>Chooses team <paramref name="value"/> (its position in the list), saves and shows its name.</summary>
    public void TeamClicked(int value)
    {
        // A position outside the list is dropped before the click, so it changes and saves
        // nothing.
        if (value < 0 || value >= teamImages.Count)
        {
            return;
        }
        Click();
        var team = teamImages[value];
        // The record keeps the team's id and not its position, so reordering the list does not
        // change a player's team.
        Player.ChooseTeam(team.Teamid);
        dataManager?.SavePlayerData(true);
        teamNameShown = team.Name;
        // An end time on the game clock, not a countdown: chosen at second 10, the name is due to
        // go at 10 plus TeamNameSeconds.
        teamNameUntil = Time.Time + TeamNameSeconds;
    }

    /// <summary>The team of the player's record (the first one when the id is unknown).</summary>
    public Team PlayerTeam => teamImages.FirstOrDefault(t => t.Teamid == Player.player_TeamPicId) ?? teamImages[0];

    public void OnProfileClicked()
    {
        Click();
        var p = Player;
        profileName = p.player_Name;
        // Coins get group separators through InsertCommas, while the other figures go through Num,
        // which adds none.
        profileCoins = InsertCommas(p.player_TotalCoins);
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
        // Clears the name error with the panel, so that it does not greet the player at the next
        // opening.
        nameErrorShown = false;
        profilePanel.Close(this);
    }

    /// <summary>The end of one edit of the name field.</summary>
    public void NameChange(string value)
    {
        // Trimmed once up front, so the record, the back-end and the field all get the same text:
        // " Ann " becomes "Ann" in each.
        var name = value.Trim();
        Player.Rename(name);
        nameErrorShown = false;
        // The record reaches the back-end only once the name is accepted there.
        if (sendDisplayName is null)
        {
            dataManager?.SavePlayerData(false);
        }
        else
        {
            sendDisplayName(name);
        }
        profileName = name;
        LoadPlayerData();
    }

    public void OnStrengthButtonClicked()
    {
        Click();
        plusOneT = Num(Player.plusOne);
        shieldT = Num(Player.out_Notout);
        superPowerT = Num(Player.boomerang);
        strengthPanel.Open(this);
    }

    public void OnstrengthPanelClose() => strengthPanel.Close(this);

    public void OnStoreButtonClicked()
    {
        Click();
        // Set at each opening, so the store starts from the same scroll position wherever it was
        // left.
        storeContentOffset = StoreContentOffset;
        storePanel.Open(this);
        Analytics.Both(_analyticsChannel, _analyticsController, "Store Open");
    }

    public void OnStorePanelClose() => storePanel.Close(this);

    public void OnSettingButtonClicked()
    {
        Click();
        // Without a sound manager the sliders still need a position, and show 0.5 for music and
        // 0.8 for effects.
        musicVolume = soundManager?.BG ?? 0.5f;
        effectsVolume = soundManager?.Effect ?? 0.8f;
        // Hides a logout question left open earlier, so the settings do not open with it showing.
        logoutPanel.Hide();
        settingPanel.Open(this);
    }

    public void OnSettingPanelClose() => settingPanel.Close(this);

    /// <summary>The music slider of the settings screen.</summary>
    public void MusicVolumeChanged(float value)
    {
        // Kept here as well as passed on, so the slider holds its value even when there is no
        // sound manager.
        musicVolume = value;
        soundManager?.BfxVolumeControl(value);
    }

    /// <summary>The effects slider of the settings screen.</summary>
    public void EffectsVolumeChanged(float value)
    {
        effectsVolume = value;
        soundManager?.SfxVolumeControl(value);
    }

    public void LogOutPanelOpen() => logoutPanel.Open(this);

    /// <summary>The players muted in online matches (their chat and emoji), each with Unmute.</summary>
    public Online.MutedPlayers Muted => new(Settings);

    public void OpenMutedPanel() => mutedPanel.Open(this);

    public void CloseMutedPanel() => mutedPanel.Close(this);

    public void CloseLogoutPanel() => logoutPanel.Close(this);

    /// <summary>Deletes every stored key, ends the session and goes to the login.</summary>
    public void LogOut()
    {
        // Removes the tutorial key too. PlayGame reads a missing key as 1, so the next match after
        // a logout runs as the tutorial unless the key has been written again.
        Settings.DeleteAll();
        Settings.Save();
        account.LogOut();
        // A run without the login scene loads the menu's own scene again instead, so the player
        // does not stay on the old screen.
        Host.LoadScene(HasScene(LogInSceneName) ? LogInSceneName : SceneName);
    }

    public const string LogInSceneName = "LogIn";

    /// <summary>
    /// Walks the scenes by index and compares exact names, case included; false when none matches.
    /// </summary>
    private bool HasScene(string name)
    {
        for (var i = 0; i < Host.Scenes.Count; i++)
        {
            if (Host.Scenes.NameAt(i) == name)
            {
                return true;
            }
        }
        return false;
    }

    public void OpenSupportPanel() => supportPanel.Open(this);

    public void CloseSupportPanel() => supportPanel.Close(this);

    public void LeaderboardOpen()
    {
        Click();
        // True means the leaderboard was opened by the account itself, so the menu's own panel is
        // not needed.
        if (account.OpenLeaderboard(Scene))
        {
            return;
        }
        leaderboardPanel.Open(this);
        // The panel is already open at this point; rows from an earlier fetch stay in place until
        // the callback replaces them.
        account.FetchLeaderboard(rows => leaderboardRows = rows);
    }

    public void LeaderboardClose() => leaderboardPanel.Close(this);

    public void OnOpenTournamnetPanel() => tournamentPanel.Open(this);

    public void OnCloseTournamentPanel() => tournamentPanel.Close(this);

    /// <summary>From the tournament panel to the standings that seed the tournaments.</summary>
    public void TournamentToLeaderboard()
    {
        // Closed before the leaderboard opens, so the two panels do not lie on top of each other.
        OnCloseTournamentPanel();
        LeaderboardOpen();
    }

    public void PreorderLink() => OpenUrl(websiteAddress);

    /// <summary>
    /// Trimming the end gives exactly one slash before the page name, whether or not the address is
    /// set with one.
    /// </summary>
    public void OpenPrivacyPolicy() => OpenUrl(websiteAddress.TrimEnd('/') + "/privacy-policy.php");

    /// <summary>Shows an address that no browser could open (the screen sets it).</summary>
    public Action<string>? ShowAddress;

    private void OpenUrl(string url)
    {
        // When the platform cannot open the address, it is logged and handed to ShowAddress, if
        // set, so that the player can still read it.
        if (!Host.Platform.OpenUrl(url))
        {
            Log.Info("No handler opened " + url);
            ShowAddress?.Invoke(url);
        }
    }

    /// <summary>The daily reward button.</summary>
    public void DailyRewardClicked()
    {
        Click();
        // Without a ready reward the button only clicks; the player data is reloaded only after a
        // claim.
        if (account.DailyRewardReady)
        {
            account.ClaimDailyReward();
            LoadPlayerData();
        }
    }

    /// <summary>
    /// Invariant culture keeps the digits and the minus sign the same on each device: 1250 gives
    /// "1250".
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
