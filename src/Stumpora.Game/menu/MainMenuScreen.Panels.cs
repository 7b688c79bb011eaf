/*
 * Builds the menu's modal panels and keeps two of them in step with state that changes elsewhere.
 * BuildPanels makes the small notices itself and calls one builder for each larger panel; the
 * builders place widgets once, while the closures given to them read the parts' current values
 * when drawn. Buttons only forward to the parts or to the purchasing service, which own the state.
 * After building, SyncProfileName corrects the name field, and LateUpdate shows the purchase
 * confirmation for as long as the service awaits an answer.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Online;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuScreen
{
    [Resolved] private MatchStart _start { get; set; } = null!;
    [Resolved] private VideoReward _reward { get; set; } = null!;
    [Resolved] private ProfileScreen _profile { get; set; } = null!;
    [Resolved] private MenuStore _store { get; set; } = null!;

    /// <summary>
    /// Puts the modal on this screen's Root. Builders fill the card handed out, in the card's own
    /// coordinates, and the panel object passed in is what its owner opens and closes.
    /// </summary>
    private UiElement Modal(MenuPanel panel, string title, float w, float h, Action close, out UiElement card) =>
        MenuWidgets.ModalOn(Root, panel, title, w, h, close, out card);

    /// <summary>
    /// Takes a function rather than a string, so a label built once can follow a value that changes
    /// later.
    /// </summary>
    private static UiImage Text(Rect r, Func<string> text, float size, Rgba colour) => MenuWidgets.Text(r, text, size, colour);

    /// <summary>
    /// Needs Root and the resolved parts, since the builders use both at once. The panels' order
    /// here is also the order in which they are created, which is why the purchase confirmation,
    /// made inside BuildStore, has to be raised again when it shows.
    /// </summary>
    private void BuildPanels()
    {
        Modal(_start.notEnoughCoinsPanel, "Not Enough Coins", 440, 300, _start.CloseNotEnoughCoins, out var coins);
        coins.Add(Text(new Rect(0, 60, 440, 60), () => "You need more coins for this match.", 22, Rgba.White));
        coins.Add(MenuWidgets.TextButton(new Rect(40, 170, 170, 70), "Buy", _start.NotEnoughCoinsBuy));
        coins.Add(MenuWidgets.TextButton(new Rect(230, 170, 170, 70), "Watch Video", _start.NotEnoughWatchVideo, ButtonStyle.Secondary, 22));

        Modal(_start.notEnoughLifePanel, "Out of Lives", 440, 300, _start.CloseNotEnoughLife, out var lives);
        lives.Add(new UiImage(new Rect(0, 50, 440, 70), (c, r, o) => MenuArt.Heart(c, r.Center, 26, Palette.Danger.Faded(o))));
        lives.Add(Text(new Rect(0, 110, 440, 40), () => "Watch a video for a free life.", 22, Rgba.White));
        // The same handler serves the coins panel's Watch Video button, so a change to it reaches
        // both panels.
        lives.Add(MenuWidgets.TextButton(new Rect(110, 180, 220, 70), "Watch Video", _start.NotEnoughWatchVideo));

        Modal(_start.internetPanel, "No Internet", 440, 260, _start.CloseInternetPanel, out var net);
        net.Add(Text(new Rect(0, 70, 440, 60), () => "Check your network connection.", 22, Rgba.White));
        net.Add(MenuWidgets.TextButton(new Rect(130, 160, 180, 64), "OK", _start.CloseInternetPanel));

        Modal(_reward.rewardPanel, "Reward", 440, 360, _reward.OnRewardVideoPanelClose, out var reward);
        reward.Add(new UiImage(new Rect(0, 40, 440, 120), (c, r, o) =>
        {
            Paint.Star(c, r.Center, 70, 50, 12, (float)Time.RealTime * 0.5f, Palette.Gold.WithAlpha(0.3f * o));
            // Only "heart" selects the heart; any other value, null included, falls to the coin.
            if (_reward.rewardPicture == "heart")
            {
                MenuArt.Heart(c, r.Center, 40, Palette.Danger.Faded(o));
            }
            else
            {
                Paint.Coin(c, r.Center, 44, o);
            }
        }));
        reward.Add(Text(new Rect(0, 165, 440, 40), () => _reward.TitleReward, 30, Palette.Gold));
        reward.Add(Text(new Rect(0, 210, 440, 40), () => _reward.rewardSummary, 22, Rgba.White));
        reward.Add(MenuWidgets.TextButton(new Rect(100, 270, 240, 70), "Watch", _reward.ShowRewardedVideo));

        BuildProfile();
        BuildStrength();
        BuildStore();
        BuildSettings();
        BuildInfoPanels();
        BuildLuckyRoll();
    }

    private void BuildProfile()
    {
        Modal(_profile.profilePanel, "Profile", 480, 760, _profile.OnProfilePanelClose, out var card);
        card.Add(new UiImage(new Rect(0, 40, 480, 150), (c, r, o) =>
        {
            Faces.Draw(c, _m.profilePic, 0, _team.PlayerTeam, new Vector2(r.X + 110, r.Center.Y), 60, o);
            TeamBadge.Draw(c, _team.PlayerTeam, new Vector2(r.Right - 110, r.Center.Y - 8), 40, o);
            Paint.LabelCentered(c, _team.PlayerTeam.Name, new Vector2(r.Right - 110, r.Bottom - 10), 18, Palette.TextDim, o);
        }));
        var field = card.Add(new InputField(new Rect(60, 200, 360, 56), "Your name") { MaxLength = 25 });
        // Fills the field before the listener is attached and without a notification, so showing
        // the stored name does not count as the player renaming themselves. NameChange runs when
        // an edit ends, not at each typed letter.
        field.SetTextWithoutNotify(_m.Player.player_Name);
        field.onEndEdit.AddListener(_profile.NameChange);
        _nameField = field;
        card.Add(new UiImage(new Rect(60, 258, 360, 24), (c, r, o) =>
        {
            if (_profile.nameErrorShown)
            {
                Paint.LabelCentered(c, _profile.nameErrorText, r.Center, 16, Palette.Danger, o);
            }
        }));
        var rows = new (string, Func<string>)[]
        {
            ("Coins", () => _profile.profileCoins),
            ("Matches", () => _profile.profileMatches),
            ("Wins", () => _profile.profileWins),
            ("Win %", () => _profile.profileWinPercentage),
            ("Tournaments Won", () => _profile.profileTournaments),
            ("Last Score", () => _profile.profileLastScore),
            ("Highest Score", () => _profile.profileHighestScore),
        };
        // Rows are 46 high at a pitch of 54. The seventh starts at 292 + 6 * 54 = 616 and ends at
        // 662, leaving 14 before the powers strip at 676; another row would run into that strip.
        for (var i = 0; i < rows.Length; i++)
        {
            card.Add(MenuWidgets.Row(new Rect(40, 292 + (i * 54), 400, 46), rows[i].Item1, rows[i].Item2));
        }
        card.Add(new UiImage(new Rect(40, 676, 400, 60), (c, r, o) =>
        {
            var values = new[] { _profile.plusoneText, _profile.shieldText, _profile.superPower };
            // The array's order must match the pictures: index k is drawn as power k + 1. The
            // three land 70, 200 and 330 from the strip's left edge.
            for (var k = 0; k < 3; k++)
            {
                var at = new Vector2(r.X + 70 + (k * 130), r.Center.Y);
                MenuArt.Power(c, k + 1, at, 22);
                Paint.Label(c, "x" + values[k], new Vector2(at.X + 30, at.Y - 12), 22, Rgba.White, TextAlign.Left, o);
            }
        }));
    }

    private void BuildStrength()
    {
        Modal(_store.strengthPanel, "Strength", 460, 420, _store.OnstrengthPanelClose, out var card);
        var names = PowerNames.InOrder;
        for (var k = 0; k < 3; k++)
        {
            // The drawing closure runs after the loop has ended, when the shared k is already 3.
            // The copy gives each row its own index.
            var n = k;
            card.Add(new UiImage(new Rect(30, 56 + (k * 94), 400, 82), (c, r, o) =>
            {
                c.FillRoundedRect(r, 18, Rgba.Hex(0x0A1128).Faded(o));
                MenuArt.Power(c, n + 1, new Vector2(r.X + 50, r.Center.Y), 28);
                Paint.Label(c, names[n], new Vector2(r.X + 96, r.Center.Y - 13), 24, Rgba.White, TextAlign.Left, o);
                // One index ties together the name, the picture n + 1 and this amount, so
                // reordering the powers means changing all three.
                var value = n switch { 0 => _store.plusOneT, 1 => _store.shieldT, _ => _store.superPowerT };
                Paint.Label(c, "x" + value, new Vector2(r.Right - 24, r.Center.Y - 15), 30, Palette.Gold, TextAlign.Right, o);
            }));
        }
        // Closes this panel before opening the store, so the two are not left open on top of each
        // other.
        card.Add(MenuWidgets.TextButton(new Rect(130, 342, 200, 60), "Get More", () => { _store.OnstrengthPanelClose(); _store.OnStoreButtonClicked(); }, size: 22));
    }

    private void BuildStore()
    {
        Modal(_store.storePanel, "Store", 500, 940, _store.OnStorePanelClose, out var card);
        var scroll = card.Add(new ScrollView(new Rect(10, 40, 480, 880)));
        // A shorter window keeps the store at full size and scrolls more of it.
        card.Arrange = canvas =>
        {
            // Leaves at least 70 of the canvas height free. A canvas 800 high gives a card of 730
            // and a scroll area of 670; from 1010 upwards the card keeps its full 940 and the
            // scroll area its built 880.
            var height = MathF.Min(940, canvas.Y - 70);
            card.Rect = Stage.Centered(canvas, new Vector2(500, height));
            card.Scale = Stage.FitScale(canvas, new Vector2(500, height), 34);
            // The 60 taken off covers the 40 above the list and 20 below it. Only the height
            // changes, so position and width stay as built.
            scroll.Rect = scroll.Rect with { Height = height - 60 };
        };
        for (var i = 0; i < StorePacks.All.Count; i++)
        {
            // Declared inside the loop, so each row's drawing closure keeps its own pack. Rows are
            // 86 high at a pitch of 96, which leaves a gap of 10.
            var pack = StorePacks.All[i];
            var row = scroll.Content.Add(new Panel(new Rect(6, 6 + (i * 96), 456, 86)) { Color = Rgba.Hex(0x0A1128), Radius = 18 });
            row.Add(new UiImage(new Rect(0, 0, 300, 86), (c, r, o) =>
            {
                PackArt.Draw(c, pack, new Vector2(r.X + 44, r.Center.Y), 28, o);
                Paint.Label(c, pack.Title, new Vector2(r.X + 88, r.Y + 12), 22, Palette.Gold, TextAlign.Left, o);
                // The plus sign appears only when both halves do: 5000 coins and 3 powers read
                // "5,000 coins + 3 of each power", while a pack of powers alone reads "3 of each
                // power".
                var what = (pack.Coins > 0 ? MainMenuManager.InsertCommas(pack.Coins) + " coins" : "")
                    + (pack.Coins > 0 && pack.Powers > 0 ? " + " : "")
                    + (pack.Powers > 0 ? pack.Powers + " of each power" : "");
                Paint.Label(c, what, new Vector2(r.X + 88, r.Y + 46), 17, Rgba.White, TextAlign.Left, o);
            }));
            // Each row gets its own buyer, bound to the pack's type, and the button calls that
            // instance.
            var buy = new Buybuttonscript(pack.Type, _iap);
            row.Add(MenuWidgets.TextButton(new Rect(320, 14, 124, 58), pack.Price, buy.BuyButton, size: 22));
        }

        // The purchasing service's own confirmation, over the store.
        var (confirm, box) = MenuWidgets.Modal(CanvasSize, "Confirm Purchase", 440, 420, () => _iap?.Service?.Confirm(false));
        // Added straight to Root rather than to the store's card, so it does not scroll, scale or
        // hide with the store. No MenuPanel controls it; LateUpdate alone switches it on and off.
        Root.Add(confirm);
        box.Add(new UiImage(new Rect(0, 44, 440, 130), (c, r, o) =>
        {
            // The service may hold no purchase when this draws, so the picture is skipped until a
            // pack is found.
            if (AwaitedPack() is { } pack)
            {
                c.FillCircle(r.Center, 62, Rgba.Hex(0x0A1128).Faded(o));
                PackArt.Draw(c, pack, r.Center, 44, o);
            }
        }));
        box.Add(Text(new Rect(0, 184, 440, 40), () => AwaitedPack()?.Title ?? "", 28, Palette.Gold));
        box.Add(Text(new Rect(0, 232, 440, 40), () => "Buy for " + (_iap?.Service?.AwaitingConfirmation?.Price ?? ""), 22, Rgba.White));
        box.Add(MenuWidgets.TextButton(new Rect(40, 310, 170, 70), "Buy", () => _iap?.Service?.Confirm(true)));
        // Cancel gives the service the same answer as the modal's own close action. Neither hides
        // the box directly: it goes once the service stops awaiting an answer.
        box.Add(MenuWidgets.TextButton(new Rect(230, 310, 170, 70), "Cancel", () => _iap?.Service?.Confirm(false), ButtonStyle.Secondary));
        confirm.Add(new UiImage(new Rect(0, 0, 0, 0), (c, r) => { }));
        _confirm = confirm;
    }

    /// <summary>
    /// Null until BuildStore has run, which LateUpdate checks for.
    /// </summary>
    private UiElement? _confirm;
    private InputField? _nameField;

    // While the profile shows, a name the back-end refused comes back into the field unless the
    // player is editing it, or reading why it was refused.
    private void SyncProfileName()
    {
        // The text comparison skips needless writes. While an error shows, the refused text stays
        // in the field beside its explanation, and a focused field is left alone so typing is not
        // overwritten. The write is silent, so it cannot start another rename.
        if (_profile.profilePanel.IsShown && _nameField is { IsFocused: false } field && field.Text != _profile.profileName && !_profile.nameErrorShown)
        {
            field.SetTextWithoutNotify(_profile.profileName);
        }
    }

    /// <summary>
    /// Looks the pack up afresh from the product awaiting confirmation, so the box has no copy to
    /// go stale. Callers must accept null.
    /// </summary>
    private StorePack? AwaitedPack() => StorePacks.ByProductId(_iap?.Service?.AwaitingConfirmation?.Id ?? "");

    protected override void LateUpdate()
    {
        if (_confirm is not null)
        {
            var waiting = _iap?.Service?.AwaitingConfirmation is not null;
            // Has to be tested before active is assigned, because it catches the change from
            // hidden to shown. The box is then raised once above siblings added after it, not
            // again in every frame it stays open.
            if (waiting && !_confirm.active)
            {
                _confirm.SetAsLastSibling();
            }
            _confirm.active = waiting;
        }
    }
}
