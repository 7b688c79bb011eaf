/*
 * Builds two modal cards in Awake, one for the private-room flow and one for invitations, and
 * attaches each to its panel, which then shows and hides it. Button presses and typed text go to
 * the flow or the invitations; the paint callbacks read their text back while drawing, so the view
 * keeps no copy of the stake, prize or warning. Only the code field holds its own text, and Update
 * brings it in line with the flow.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>Draws the private-room panel (stake, code, warnings, the connecting dots) and a friend's invitation.</summary>
public sealed class PrivateRoomView : Behaviour
{
    [Resolved] private UiLayer _layer { get; set; } = null!;
    [Resolved] private PrivateRoomFlow _private { get; set; } = null!;
    [Resolved] private Invitations _invitations { get; set; } = null!;

    protected override void Awake()
    {
        BuildPrivateRoom();
        BuildInvitation();
    }

    private InputField? _code;

    // A code put in by an invitation or the command line shows in the field too, unless the player is typing one.
    protected override void Update()
    {
        // Before BuildPrivateRoom has set the field the pattern fails on null, and a focused field
        // is left alone so typing is not overwritten.
        if (_code is { IsFocused: false } code && code.Text != _private.privateRoomName)
        {
            // Set without notifying, because the listener OnEnterRoomName would also clear a
            // warning that is on show.
            code.SetTextWithoutNotify(_private.privateRoomName);
        }
    }

    /// <summary>
    /// The card and its loading overlay share this size, so the overlay covers the card exactly.
    /// </summary>
    private const float PrivateWidth = 460;
    private const float PrivateHeight = 560;

    private void BuildPrivateRoom()
    {
        // The close control runs the flow's own close, which also drops a join waiting for the
        // connection and clears the private flag.
        MenuWidgets.ModalOn(_layer.Root, _private.privatePanel, "Private Room", PrivateWidth, PrivateHeight, _private.OnClosePrivatePanel, out var card);
        card.Add(MenuWidgets.Text(new Rect(0, 44, PrivateWidth, 30), () => "Stake", 20, Palette.TextDim));
        // True means one match type down in PrivateRoomBetChange, so the left arrow passes true
        // and the right one false.
        card.Add(MenuWidgets.TextButton(new Rect(40, 80, 64, 64), "<", () => _private.PrivateRoomBetChange(true), ButtonStyle.Secondary, 28));
        // Mirrors the left arrow: 460 - 104 puts it at 356 and its right edge at 420, again 40
        // from the card's side.
        card.Add(MenuWidgets.TextButton(new Rect(PrivateWidth - 104, 80, 64, 64), ">", () => _private.PrivateRoomBetChange(false), ButtonStyle.Secondary, 28));
        card.Add(new UiImage(new Rect(120, 80, PrivateWidth - 240, 64), (c, r, o) =>
        {
            Paint.Panel(c, r, 32, Rgba.Hex(0x0A1128), Palette.Gold, o);
            Paint.Coin(c, new Vector2(r.X + 30, r.Center.Y), 16, o);
            // Moved 14 right of centre to make room for the coin at the left end.
            Paint.LabelCentered(c, _private.privateStakeText, new Vector2(r.Center.X + 14, r.Center.Y), 26, Palette.Gold, o);
        }));
        card.Add(MenuWidgets.Text(new Rect(0, 150, PrivateWidth, 30), () => "Prize " + _private.privatePrizeText, 22, Rgba.White));
        card.Add(MenuWidgets.TextButton(new Rect(80, 190, PrivateWidth - 160, 66), "Create Room", _private.CreateRoom));

        card.Add(new UiImage(new Rect(40, 272, PrivateWidth - 80, 30), (c, r, o) =>
        {
            c.FillRect(new Rect(r.X, r.Center.Y, r.Width, 2), Palette.PanelStroke.Faded(o));
            var label = "or join a friend";
            var w = c.MeasureText(label, 18).X + 24;
            // Painted over the rule to leave a gap for the label, 12 units wider than the text on
            // each side; the order rule, patch, label matters.
            c.FillRect(Rect.Centered(r.Center, w, r.Height), Palette.PanelLight.Faded(o));
            Paint.LabelCentered(c, label, r.Center, 18, Palette.TextDim, o);
        }));
        var code = new InputField(new Rect(80, 316, PrivateWidth - 160, 60), "Room code") { MaxLength = 7 };
        _code = code;
        card.Add(code);
        // Each edit stores the code in the flow, where JoinRoom reads it, and clears the old
        // warning.
        code.onValueChanged.AddListener(_private.OnEnterRoomName);
        code.onSubmit.AddListener(_ => _private.JoinRoom());

        card.Add(MenuWidgets.TextButton(new Rect(80, 392, PrivateWidth - 160, 66), "Join Room", _private.JoinRoom, ButtonStyle.Secondary));
        card.Add(new UiImage(new Rect(30, 470, PrivateWidth - 60, 80), (c, r, o) =>
        {
            if (_private.privateWarning.Length == 0)
            {
                return;
            }
            var y = r.Y;
            // At most three lines of 26 units, 78 in all, fit the 80 high area; longer messages
            // are cut.
            foreach (var line in TextLayout.Wrap(c, _private.privateWarning, 20, r.Width).Take(3))
            {
                Paint.LabelCentered(c, line, new Vector2(r.Center.X, y + 12), 20, Palette.Danger, o);
                y += 26;
            }
        }));

        // Over the card while connecting, creating or joining: the dots, and no other control.
        var loading = card.Add(new UiElement(new Rect(0, 0, PrivateWidth, PrivateHeight)) { raycastTarget = true, active = false });
        var dots = loading.Add(new UiImage(new Rect(0, 0, PrivateWidth, PrivateHeight), (c, r, o) =>
        {
            c.FillRoundedRect(r, 28, Rgba.Hex(0x050A18).WithAlpha(0.85f * o));
            // Under the ribbon the card's controls are covered whole: nothing shows through the wait.
            c.FillRoundedRect(new Rect(r.X + 8, r.Y + 40, r.Width - 16, r.Height - 48), 22, Palette.Panel.Faded(o));
            DieArt.Resting(c, 5, r.Center - new Vector2(0, 40), 34, o);
            // Left-aligned from a start measured with the longest text, so the word stays still
            // while the dots come and go.
            Paint.Label(c, _private.loadingDotsText, new Vector2(r.Center.X - (c.MeasureText("Connecting...", 26).X / 2), r.Center.Y + 20), 26, Rgba.White, TextAlign.Left, o);
        }));
        dots.raycastTarget = true;
        // From here the flow's loading panel switches this overlay; it starts inactive and covers
        // the card only between the panel's Open and Hide.
        _private.loadingPrivatePanel.Element = loading;
    }

    private void BuildInvitation()
    {
        // The close control and the Ignore button share one handler, so closing the card counts as
        // ignoring the invitation.
        MenuWidgets.ModalOn(_layer.Root, _invitations.invitationPanel, "Invitation", 460, 290, _invitations.OnInvitationIgnore, out var card);
        card.Add(new UiImage(new Rect(30, 46, 400, 64), (c, r, o) =>
        {
            var y = r.Y;
            foreach (var line in TextLayout.Wrap(c, _invitations.invitationFrom, 24, r.Width).Take(3))
            {
                Paint.LabelCentered(c, line, new Vector2(r.Center.X, y + 14), 24, Rgba.White, o);
                y += 30;
            }
        }));
        card.Add(new UiImage(new Rect(80, 118, 300, 50), (c, r, o) =>
        {
            Paint.Panel(c, r, 25, Rgba.Hex(0x0A1128), Palette.Gold, o);
            Paint.LabelCentered(c, _invitations.invitationStake, r.Center, 22, Palette.Gold, o);
        }));
        card.Add(MenuWidgets.TextButton(new Rect(40, 196, 180, 66), "Join", _invitations.OnInvitationJoin));
        card.Add(MenuWidgets.TextButton(new Rect(240, 196, 180, 66), "Ignore", _invitations.OnInvitationIgnore, ButtonStyle.Secondary));
    }
}
