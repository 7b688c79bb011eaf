using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Routines;
using Stumpora.Engine.UI;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.MatchEffects;

public sealed partial class UIController
{
    [Resolved] private NewTutorialManager? _newTutorialManager { get; set; }
    [Resolved] private SoundManager? _soundManager { get; set; }

    public const string MainMenuScene = "MainMenu";
    public const float LeaveSeconds = 2f;

    /// <summary>The settings panel and its controls, in the match's interface layer.</summary>
    public Panel settingPanel { get; private set; } = null!;

    /// <summary>The card inside the settings panel, which an online match adds its mute control to.</summary>
    public Panel settingCard { get; private set; } = null!;
    public Button settingButton { get; private set; } = null!;
    public Button endGameButton { get; private set; } = null!;
    public Button restartGameButton { get; private set; } = null!;
    public Button closeSettingButton { get; private set; } = null!;
    public Slider bfxSlider { get; private set; } = null!;
    public Slider sfxSlider { get; private set; } = null!;

    /// <summary>Shown while the match is being left.</summary>
    public bool LoadingPanel { get; private set; }

    /// <summary>The decorative dust under the board, hidden when the match is left.</summary>
    public bool dustParticle { get; private set; } = true;

    private UiLayer? _layer;

    /// <summary>The match's one interface layer: the settings, the chat box and their buttons.</summary>
    public UiLayer Layer => _layer ??= Scene.Add(new UiLayer());

    public bool SettingsOpen => settingPanel.active;

    private void BuildSettings()
    {
        var root = Layer.Root;
        settingButton = root.Add(new Button(new Rect(0, 0, 50, 50), null, ButtonStyle.Secondary) { Radius = 22, Icon = SettingsLayout.DrawGear });
        settingButton.At(canvas => Views.HudLayout.For(canvas).Gear);
        settingButton.onClick.AddListener(OpenSetting);
        BuildResultButtons();
        settingPanel = root.Add(new Panel(new Rect(0, 0, 540, 1110)) { Color = new Rgba(4, 10, 24, 200), modal = true, raycastTarget = true }.Fill());
        // The same card as the menu's settings: its ribbon, close button and volume rows.
        var card = settingCard = Cards.AddCard(settingPanel, "Settings", SettingsLayout.Card.Width, SettingsLayout.Card.Height, null, out var close);
        closeSettingButton = close;
        (bfxSlider, sfxSlider) = Cards.VolumeRows(card, 50);
        var w = SettingsLayout.Card.Width - 80;
        restartGameButton = card.Add(new Button(new Rect(40, 250, w, 60), "Restart match", ButtonStyle.Primary));
        endGameButton = card.Add(new Button(new Rect(40, 324, w, 60), "Leave match", ButtonStyle.Danger));
        settingPanel.SetActive(false);
    }

    /// <summary>Opens the settings panel; each control gets its listener once per opening.</summary>
    public void OpenSetting()
    {
        // The result screen keeps the gear: its panel is one of the ways out of the match.
        if (settingPanel.active || _newTutorialManager is { } t && t.IsLocked(TutorialButton.Settings))
        {
            return;
        }
        settingPanel.SetActive(true);
        settingPanel.SetAsLastSibling();
        endGameButton.onClick.AddListener(EndGame);
        restartGameButton.onClick.AddListener(Restart);
        bfxSlider.onValueChanged.AddListener(BfxVolumeControl);
        sfxSlider.onValueChanged.AddListener(SfxVolumeControl);
        closeSettingButton.onClick.AddListener(closeSettingPanel);
        Sound?.ButtonClicked();
        if (Sound is { } sound)
        {
            bfxSlider.SetValueWithoutNotify(sound.BG);
            sfxSlider.SetValueWithoutNotify(sound.Effect);
        }
    }

    public void closeSettingPanel()
    {
        if (!settingPanel.active)
        {
            return;
        }
        settingPanel.SetActive(false);
        endGameButton.onClick.RemoveListener(EndGame);
        restartGameButton.onClick.RemoveListener(Restart);
        bfxSlider.onValueChanged.RemoveListener(BfxVolumeControl);
        sfxSlider.onValueChanged.RemoveListener(SfxVolumeControl);
        closeSettingButton.onClick.RemoveListener(closeSettingPanel);
        Sound?.ButtonClicked();
    }

    public void BfxVolumeControl(float value) => Sound?.BfxVolumeControl(value);

    public void SfxVolumeControl(float value) => Sound?.SfxVolumeControl(value);

    /// <summary>Leaves the match for the main menu (the match again while the menu is not part of the game).</summary>
    public void EndGame()
    {
        if (LoadingPanel)
        {
            return;
        }
        LoadingPanel = true;
        _game.Network?.LeaveRoom();
        dustParticle = false;
        EngineAnalytics.CustomEvent(_analyticsChannel, "CloseGame");
        StartCoroutine(LeaveAfter());
    }

    private IEnumerator LeaveAfter()
    {
        yield return new WaitForSecondsRealtime(LeaveSeconds);
        Host.LoadScene(Host.Scenes.Contains(MainMenuScene) ? MainMenuScene : SceneNames.Match);
    }

    /// <summary>Starts the application again from its first scene.</summary>
    public void Restart()
    {
        Log.Info("Restart");
        _game.Network?.LeaveRoom();
        Host.LoadScene(0);
    }

    private SoundManager? Sound => _soundManager;
}
