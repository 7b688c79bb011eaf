using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Routines;
using Stumpora.Engine.UI;
using Stumpora.Game.Content;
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
        var card = settingPanel.Add(new Panel(SettingsLayout.Card) { Color = Rgba.Hex(0x1B2A55), Radius = 28, Shadow = true, BorderColor = Rgba.Hex(0xE6B33C) }.Centre());
        card.Add(new Label(new Rect(0, 18, SettingsLayout.Card.Width, 50), "SETTINGS") { Size = 34, Color = Rgba.Hex(0xE6B33C) });
        card.Add(new Label(new Rect(40, 92, 300, 30), "Music") { Size = 22, Align = TextAlign.Left, Color = Rgba.White });
        bfxSlider = card.Add(new Slider(new Rect(40, 126, SettingsLayout.Card.Width - 80, 34)));
        card.Add(new Label(new Rect(40, 182, 300, 30), "Sound effects") { Size = 22, Align = TextAlign.Left, Color = Rgba.White });
        sfxSlider = card.Add(new Slider(new Rect(40, 216, SettingsLayout.Card.Width - 80, 34)));
        var w = SettingsLayout.Card.Width - 80;
        restartGameButton = card.Add(new Button(new Rect(40, 286, w, 58), "Restart match", ButtonStyle.Primary));
        endGameButton = card.Add(new Button(new Rect(40, 356, w, 58), "Leave match", ButtonStyle.Danger));
        closeSettingButton = card.Add(new Button(new Rect(SettingsLayout.Card.Width - 62, 16, 46, 46), "X", ButtonStyle.Secondary) { Radius = 23, TextSize = 22 });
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
