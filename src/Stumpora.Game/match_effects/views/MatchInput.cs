using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// The match's mouse and keys: the die button (click or Space), zoom (wheel, + and -), and on
/// the result screen Enter for Home (its buttons are the interface layer's); F11 (fullscreen) is the host's.
/// </summary>
public sealed class MatchInput : Behaviour
{
    [Resolved] private NewTutorialManager? _newTutorialManager { get; set; }
    [Resolved] private MatchViewState _state { get; set; } = null!;
    [Resolved] private DiceDetailsPanel? _dice { get; set; }

    /// <summary>One wheel notch or key press, as the pinch increment it stands for.</summary>
    public const float ZoomStep = 0.35f;

    protected override void Update()
    {
        var input = Input;
        var s = _state;
        var hud = HudLayout.For(Host.Platform.Canvas.Size);
        var pressed = input.KeyPressed(Key.Space)
            || (input.PointerPressed && hud.OnDieButton(input.PointerPosition));
        if (pressed && s.Ui.result is null && !s.Ui.SettingsOpen && s.Ui.diceInteractable)
        {
            s.Game.DiceButton();
        }

        var notches = input.Wheel;
        if (input.KeyPressed(Key.Plus))
        {
            notches += 1;
        }
        if (input.KeyPressed(Key.Minus))
        {
            notches -= 1;
        }
        if (notches != 0)
        {
            s.Zoom.zoom(notches * ZoomStep);
        }

        // The dice details sit over the result: Esc closes them, and nothing beneath takes the keys.
        if (_dice is { IsOpen: true } details)
        {
            if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Enter))
            {
                details.Close();
            }
            return;
        }

        // Esc is the back button: it opens the settings, or closes them.
        if (input.KeyPressed(Key.Escape))
        {
            if (s.Ui.SettingsOpen)
            {
                s.Ui.closeSettingPanel();
            }
            else
            {
                s.Ui.OpenSetting();
            }
        }
        if (s.Ui.result is not null && !s.Ui.SettingsOpen && input.KeyPressed(Key.Enter))
        {
            s.Ui.ContinueFromResult();
        }
        if (s.Ui.result is null && !s.Ui.SettingsOpen)
        {
            if (input.KeyPressed(Key.One))
            {
                s.Powers.PowerButton(Power.PlusOne);
            }
            if (input.KeyPressed(Key.Two))
            {
                s.Powers.PowerButton(Power.Shield);
            }
            if (input.KeyPressed(Key.Three))
            {
                s.Powers.PowerButton(Power.SuperPower);
            }
            if (input.PointerPressed && hud.PowerButtonAt(input.PointerPosition) is { } clicked)
            {
                s.Powers.PowerButton(clicked);
            }
        }
        // The mini-map grows over the board on a click, and a click anywhere shrinks it again.
        var tutorialLock = _newTutorialManager is { } t && t.IsLocked(TutorialButton.MiniMap);
        if (input.PointerPressed && !tutorialLock && (s.Ui.ispopupbig || s.Ui.AerialRect.Contains(input.PointerPosition)))
        {
            s.Ui.AerialviewCall();
        }
    }
}
