using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The settings screen: the two volumes, the web links, the muted players and the logout.</summary>
public sealed class SettingsScreen : Behaviour
{
    public const string LogInSceneName = "LogIn";

    [Resolved] private MainMenuManager menu { get; set; } = null!;

    public readonly MenuPanel settingPanel = new("settings");
    public readonly MenuPanel logoutPanel = new("logout");
    public readonly MenuPanel mutedPanel = new("muted");

    /// <summary>The product website; a setting of the run.</summary>
    public readonly string websiteAddress = "https://stumpora.example.org";

    public float musicVolume { get; private set; }
    public float effectsVolume { get; private set; }

    /// <summary>Shows an address that no browser could open (the screen sets it).</summary>
    public Action<string>? ShowAddress;

    public void OnSettingButtonClicked()
    {
        menu.Click();
        musicVolume = menu.soundManager?.BG ?? 0.5f;
        effectsVolume = menu.soundManager?.Effect ?? 0.8f;
        logoutPanel.Hide();
        settingPanel.Open(this);
    }

    public void OnSettingPanelClose() => settingPanel.Close(this);

    /// <summary>The music slider of the settings screen.</summary>
    public void MusicVolumeChanged(float value)
    {
        musicVolume = value;
        menu.soundManager?.BfxVolumeControl(value);
    }

    /// <summary>The effects slider of the settings screen.</summary>
    public void EffectsVolumeChanged(float value)
    {
        effectsVolume = value;
        menu.soundManager?.SfxVolumeControl(value);
    }

    public void LogOutPanelOpen() => logoutPanel.Open(this);

    public void CloseLogoutPanel() => logoutPanel.Close(this);

    /// <summary>Deletes every stored key, ends the session and goes to the login.</summary>
    public void LogOut()
    {
        menu.Settings.DeleteAll();
        menu.Settings.Save();
        menu.account.LogOut();
        Host.LoadScene(HasScene(LogInSceneName) ? LogInSceneName : MainMenuManager.SceneName);
    }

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

    /// <summary>The players muted in online matches (their chat and emoji), each with Unmute.</summary>
    public Online.MutedPlayers Muted => new(menu.Settings);

    public void OpenMutedPanel() => mutedPanel.Open(this);

    public void CloseMutedPanel() => mutedPanel.Close(this);

    public void PreorderLink() => OpenUrl(websiteAddress);

    public void OpenPrivacyPolicy() => OpenUrl(websiteAddress.TrimEnd('/') + "/privacy-policy.php");

    private void OpenUrl(string url)
    {
        if (!Host.Platform.OpenUrl(url))
        {
            Log.Info("No handler opened " + url);
            ShowAddress?.Invoke(url);
        }
    }
}
