/*
 * Builds the return card once in Awake and binds it to the return flow's panel, so opening that
 * panel slides this card in. The paint callback reads the status and the remaining wait while
 * drawing, so text changes need no rebuild. Update then picks the buttons from the same state.
 */
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>Draws the way back into an online match: the status, the opponent's wait, and the buttons on offer.</summary>
public sealed class MatchReturnView : Behaviour
{
    [Resolved] private UiLayer _layer { get; set; } = null!;
    [Resolved] private MatchReturn _return { get; set; } = null!;
    [Resolved] private Online.ILobbyConnection? _launcher { get; set; }

    protected override void Awake() => BuildReturn();

    protected override void Update() => UpdateReturnButtons();

    private void BuildReturn()
    {
        MenuWidgets.ModalOn(_layer.Root, _return.returnPanel, "Your Match", 460, 290, _return.OnReturnDismissed, out var card);
        card.Add(new UiImage(new Rect(30, 50, 400, 110), (c, r, o) =>
        {
            var y = r.Y;
            foreach (var line in TextLayout.Wrap(c, _return.returnStatus, 24, r.Width).Take(3))
            {
                Paint.LabelCentered(c, line, new System.Numerics.Vector2(r.Center.X, y + 14), 24, Rgba.White, o);
                y += 32;
            }
            // A missing connection, no time or zero seconds all fail this pattern, and the
            // countdown line is left out.
            if (_return.returnOffered && _launcher?.ReturnSecondsLeft is > 0 and var left)
            {
                // Rounding up keeps 0:01 on show until the wait is over; 61.2 seconds gives 62,
                // drawn as 1:02.
                var s = (int)Math.Ceiling(left);
                Paint.LabelCentered(c, $"Your opponent waits {s / 60}:{s % 60:00} more", new System.Numerics.Vector2(r.Center.X, y + 24), 20, Palette.TextDim, o);
            }
        }));
        _returnButtons =
        (
            card.Add(MenuWidgets.TextButton(new Rect(30, 190, 250, 66), MatchReturn.ReturnTitle, _return.OnReturnToMatch, size: 21)),
            card.Add(MenuWidgets.TextButton(new Rect(296, 190, 134, 66), "Leave it", _return.OnReturnDismissed, ButtonStyle.Secondary, 21)),
            card.Add(MenuWidgets.TextButton(new Rect(140, 190, 180, 66), "OK", _return.OnReturnDismissed)));
    }

    /// <summary>
    /// Filled by BuildReturn, which must run before the first UpdateReturnButtons.
    /// </summary>
    private (UiElement Back, UiElement Leave, UiElement Ok) _returnButtons;

    /// <summary>The way back is offered, or (once it failed) only the OK under the reason.</summary>
    private void UpdateReturnButtons()
    {
        var (back, leave, ok) = _returnButtons;
        back.active = leave.active = _return.returnOffered;
        // OK overlaps the other two buttons, so it shows only without an offer; while the status
        // is ReturningText, none of the three shows.
        ok.active = !_return.returnOffered && _return.returnStatus != MatchReturn.ReturningText;
    }
}
