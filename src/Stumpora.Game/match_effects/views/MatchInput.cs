using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The match's mouse and keys: the die button (click or Space), zoom (wheel, + and -), fullscreen (F11).</summary>
public sealed class MatchInput : Behaviour
{
    private MatchViewState? _state;

    /// <summary>How far the player may zoom, as view sizes (smaller is closer).</summary>
    public const float ClosestSize = 2.6f;
    public const float WidestSize = Zoom.OverviewSize;

    /// <summary>One wheel notch or key press changes the view size by this factor.</summary>
    public const float ZoomStep = 1.12f;

    protected override void Update()
    {
        var input = Input;
        var s = _state ??= new MatchViewState(Scene);
        var pressed = input.KeyPressed(Key.Space)
            || (input.PointerPressed && HudLayout.OnDieButton(input.PointerPosition));
        if (pressed && s.Ui.result is null && s.Ui.diceInteractable)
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
            var zoom = s.Zoom;
            zoom.targetSize = Math.Clamp(zoom.targetSize / MathF.Pow(ZoomStep, notches), ClosestSize, WidestSize);
        }

        if (input.KeyPressed(Key.F11))
        {
            Host.Platform.ToggleFullscreen();
        }
        // Esc is the back button; the settings panel it opens comes with the settings.
    }
}
