/*
 * Builds the main menu's element tree once, in Awake, and from then on shows the current state
 * through painters that read it as they draw and through small sync steps in Update. BuildHub
 * makes the header, team strip, match list, round buttons and record card; their clicks call
 * operations of the resolved objects directly. Elements are given places on a portrait design
 * canvas, and callbacks that receive the real canvas size place them for a wide window. Those
 * callbacks share LeftX, ColumnScale and IconGrid, so a change to one of these moves several parts
 * together.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>Draws the main menu from the state of <see cref="MainMenuManager"/> and its parts, and wires its controls to their operations.</summary>
public sealed partial class MainMenuScreen : Behaviour
{
    [Resolved]
    private Online.IAPManager? _iap { get; set; }

    /// <summary>
    /// May be absent, so Start and SettingsByEscape both work without it.
    /// </summary>
    [Resolved] private Mainmenututorial? _mainmenututorial { get; set; }

    /// <summary>
    /// The portrait design size that the hub's rects are laid out on. A wide window uses only the
    /// width, multiplied by ColumnScale, for the left column.
    /// </summary>
    public static readonly Vector2 CanvasSize = new(540, 1110);

    /// <summary>
    /// These must be resolved before Awake, since building the hub already reads the team and match
    /// lists and takes method references from the parts.
    /// </summary>
    [Resolved] private MainMenuManager _m { get; set; } = null!;
    [Resolved] private TeamChoice _team { get; set; } = null!;
    [Resolved] private PrivateRoomFlow _private { get; set; } = null!;
    [Resolved] private ReplayList _replays { get; set; } = null!;
    [Resolved] private UiLayer _layer { get; set; } = null!;

    private UiRoot Root => _layer.Root;

    public MainMenuScreen() => DrawOrder = -10;

    protected override void Awake()
    {
        BuildHub();
        BuildPanels();
        // Showing an address is passed in as a delegate, so the settings need no knowledge of this
        // screen's element root or of the platform's clipboard.
        _settings.ShowAddress = new AddressPanel(Root, Host.Platform.SetClipboard).Show;
    }

    /// <summary>The controls the first-visit walk-through points at, by their design place.</summary>
    private readonly Dictionary<Vector2, UiElement> _targets = [];

    protected override void Start()
    {
        if (_mainmenututorial is { } walk)
        {
            // Looked up at each call, so a known target is found where the current layout has put
            // it. The key must equal the registered design point exactly; any other point is only
            // moved by the portrait origin.
            walk.locate = at => _targets.TryGetValue(at, out var e) ? e.WorldRect.Center : at + Stage.PortraitOrigin(Host.Platform.Canvas.Size);
        }
    }

    /// <summary>Where the walk-through's explanation cards sit: the lucky roll's, or the first match's.</summary>
    public static Vector2 ExplanationAt(Vector2 canvas, bool lucky)
    {
        if (!Stage.IsLandscape(canvas))
        {
            // In portrait the cards have fixed design points, moved along with the centred design
            // area.
            return (lucky ? new Vector2(270, 760) : new Vector2(270, 520)) + Stage.PortraitOrigin(canvas);
        }
        var grid = IconGrid(canvas).Area;
        // The card's centre would go 100 below the buttons, so 170 asks for another 70 beneath it.
        // At 960 by 540 the grid ends at 436, and 606 is too low; the card then goes to (240,
        // 450).
        if (lucky && grid.Bottom + 170 > canvas.Y)
        {
            // No room under the buttons (a small window): the card sits over the match list, not on a button.
            return new Vector2(Math.Max(240, LeftX + (CanvasSize.X * ColumnScale(canvas) / 2)), canvas.Y - 90);
        }
        // Keeps the centre at least 240 from both sides. The canvas must be 480 wide or more,
        // because Math.Clamp throws when its minimum exceeds its maximum.
        var x = Math.Clamp(grid.Center.X, 240, canvas.X - 240);
        // At 1280 by 720 the grid is centred on 916 and ends at 324, which gives (916, 424). In a
        // low window the second limit wins and holds the centre 80 above the bottom.
        return new Vector2(x, Math.Min(grid.Bottom + 100, canvas.Y - 80));
    }

    /// <summary>
    /// Painters fetch their own values, but rows and sliders hold copies, which are brought up to
    /// date here. The ad test also passes when there is no ads object, so the layer stays enabled
    /// then.
    /// </summary>
    protected override void Update()
    {
        // While an ad plays full screen the menu takes no clicks.
        _layer.enabled = _m.ads is not { IsShowing: true };
        RefreshLeaderboardRows();
        ShowMutedRows();
        ShowVolumes();
        SyncLuckyRoll();
        SyncProfileName();
    }

    private readonly MenuBackdrop _backdrop = new();

    protected override void Draw(ICanvas canvas) => _backdrop.Draw(canvas, Time.RealTime);

    // The first visit's walk-through holds the gear, and Esc with it.
    private void SettingsByEscape()
    {
        // The pattern also matches null: without a walk-through, Esc opens the settings.
        if (_mainmenututorial is not { blocking: true })
        {
            _settings.OnSettingButtonClicked();
        }
    }

    private void BuildHub()
    {
        // Esc is the back button: with no panel open it opens the settings, as the gear does.
        var hub = Root.Add(new UiElement(new Rect(0, 0, CanvasSize.X, CanvasSize.Y)) { EscapeAction = SettingsByEscape }.Fill());
        _m.menuPanel.Element = hub;

        // Header: profile, coins, lives with their timer, settings.
        var profile = new Button(new Rect(14, 14, 190, 74), null, ButtonStyle.Secondary) { Color = Palette.PanelLight, Radius = 37, Name = "Profile" };
        profile.Add(MenuWidgets.Painted(new Rect(0, 0, 190, 74), (c, r) =>
        {
            // The picture sits in the pill's left end, concentric with its rounding.
            Faces.Draw(c, _m.profilePic, 0, _team.PlayerTeam, new Vector2(r.X + 37, r.Center.Y), 29);
            // The picture ends at 37 + 29 = 66 and the name starts at 76. With 16 kept free at the
            // right end, a 190 wide button leaves 98 for the name.
            var (name, size) = FitName(c, _m.playerNameFront, r.Right - r.X - 76 - 16);
            Paint.Label(c, name, new Vector2(r.X + 76, r.Center.Y - (size * 0.55f)), size, Rgba.White, TextAlign.Left);
        }));
        profile.onClick.AddListener(_profile.OnProfileClicked);
        hub.Add(profile).Block(_ => new Vector2(14, 14));
        // In a wide window the coins, lives and gear are measured from the right edge: coins end
        // at canvas.X - 180, lives run from -172 to -76, and the gear from -70 to -14.
        hub.Add(MenuWidgets.Painted(new Rect(214, 22, 150, 56), (c, r) =>
        {
            Paint.Panel(c, r, 28, Rgba.Hex(0x0A1128), Palette.Gold);
            Paint.Coin(c, new Vector2(r.X + 26, r.Center.Y), 18);
            Paint.Title(c, _m.TotalCoins_Mainmenu_T, new Vector2(r.Center.X + 14, r.Center.Y), 24, Palette.Gold);
        })).Block(canvas => new Vector2(canvas.X - 330, 22));
        hub.Add(MenuWidgets.Painted(new Rect(372, 22, 96, 56), (c, r) =>
        {
            Paint.Panel(c, r, 28, Rgba.Hex(0x0A1128), Palette.Danger);
            MenuArt.Heart(c, new Vector2(r.X + 24, r.Center.Y - 2), 14, Palette.Danger);
            Paint.Title(c, _m.TotalLife_Mainmenu_T, new Vector2(r.Center.X + 14, r.Center.Y - 6), 24, Rgba.White);
            Paint.LabelCentered(c, _m.LivesTimer_T, new Vector2(r.Center.X + 14, r.Bottom - 10), 12, Palette.TextDim);
        })).Block(canvas => new Vector2(canvas.X - 172, 22));
        var settings = new Button(new Rect(476, 20, 56, 60), null, ButtonStyle.Secondary) { Color = Palette.PanelLight, Radius = 28 };
        settings.Icon = (c, r) => MenuArt.Gear(c, r.Center, r.Width * 0.42f, Rgba.White);
        settings.onClick.AddListener(_settings.OnSettingButtonClicked);
        hub.Add(settings).Block(canvas => new Vector2(canvas.X - 70, 20));

        // Team strip: under the header, at the left in a wide window.
        var strip = hub.Add(new UiElement(new Rect(0, 100, CanvasSize.X, 104))).Block(_ => new Vector2(LeftX, 96), ColumnScale);
        // A set teamNameShown replaces the usual line and turns it gold; null brings back the
        // player's team name in the dim colour.
        strip.Add(MenuWidgets.Painted(new Rect(0, 0, CanvasSize.X, 30), (c, r) =>
            Paint.LabelCentered(c, _team.teamNameShown ?? "Your team: " + _team.PlayerTeam.Name, r.Center, 20, _team.teamNameShown is null ? Palette.TextDim : Palette.Gold)));
        // Tiles are 56 wide in steps of 64. Eight of them span 18 to 522 of the 540 design width;
        // a ninth would end at 586, past the edge.
        for (var i = 0; i < _m.teamImages.Count; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so every
            // handler would otherwise see the value left after the last pass.
            var index = i;
            var team = _m.teamImages[i];
            var b = new Button(new Rect(18 + (i * 64), 34, 56, 64), null, ButtonStyle.Secondary) { Color = Palette.Panel, Radius = 14 };
            b.Icon = (c, r) =>
            {
                // The badge fills the tile, so it keeps its letters in the narrower column of a small window.
                var size = r.Width * 0.62f;
                // Tested while painting, so the ring moves with the player's choice and the
                // buttons need no rebuilding.
                if (_m.Player.player_TeamPicId == team.Teamid)
                {
                    // The chosen team's badge is ringed in its own shape.
                    TeamBadge.Ring(c, r.Center - new Vector2(0, 2), size, 3, Palette.Gold);
                }
                TeamBadge.Draw(c, team, r.Center - new Vector2(0, 2), size);
            };
            b.onClick.AddListener(() => _team.TeamClicked(index));
            strip.Add(b);
        }

        BuildMatchList(hub);
        BuildBottomBar(hub);
        BuildRecordCard(hub);
    }

    private void BuildMatchList(UiElement hub)
    {
        var list = hub.Add(new ScrollView(new Rect(14, 210, CanvasSize.X - 28, 640)));
        // Kept before Arrange first overwrites list.Rect. Offsetting the current rect instead
        // would add the portrait origin again at each layout.
        var design = list.Rect;
        list.Arrange = canvas =>
        {
            if (!Stage.IsLandscape(canvas))
            {
                // Both rect and scale are set here, as a window that was wide before may have left
                // other values in them.
                list.Rect = design.Offset(Stage.PortraitOrigin(canvas));
                list.Scale = 1f;
                return;
            }
            // Under the team strip down to the bottom; scaled with the column around its centre.
            var scale = ColumnScale(canvas);
            // The team strip starts at 96 and is 104 high, with a gap of 4, all but the start
            // shrinking with the column.
            var top = 96 + (108 * scale);
            // Divided by the scale because the list is drawn scaled. At 960 by 540 the scale is
            // 0.82 and the top about 184.6, so the 341.4 left on screen become a height of about
            // 416.4.
            var height = (canvas.Y - 14 - top) / scale;
            var width = design.Width;
            var centre = new Vector2(LeftX + (14 * scale) + (width * scale / 2), top + (height * scale / 2));
            list.Rect = Rect.Centered(centre, width, height);
            list.Scale = scale;
        };
        var types = _m.gameDataScriptable.MatchSelectionType;
        const float cardHeight = 150;
        for (var i = 0; i < types.Count; i++)
        {
            // A copy for the painter and the PLAY handler, for the same reason as the team
            // buttons' index.
            var n = i;
            var card = list.Content.Add(new Panel(new Rect(4, 4 + (i * (cardHeight + 12)), CanvasSize.X - 44, cardHeight))
            {
                Color = Palette.PanelLight,
                GradientBottom = Palette.Panel,
                BorderColor = Palette.PanelStroke,
                Radius = 22,
            });
            card.Add(MenuWidgets.Painted(new Rect(0, 0, card.Rect.Width, cardHeight), (c, r) =>
            {
                // Read by index at each paint, so matchSelectiontype needs an entry for each match
                // type by the time its card is drawn.
                var labels = _m.matchSelectiontype[n];
                // The remainder starts the titles over when there are more match types than
                // titles.
                Paint.Label(c, MatchTypes.Titles[n % MatchTypes.Titles.Count], new Vector2(r.X + 20, r.Y + 14), 28, Palette.Gold, TextAlign.Left, 1f, TextFace.Display);
                Paint.Label(c, labels.MatchOvers + " Overs", new Vector2(r.Right - 20, r.Y + 18), 20, Rgba.White, TextAlign.Right);
                Paint.Label(c, "Entry", new Vector2(r.X + 20, r.Y + 54), 16, Palette.TextDim, TextAlign.Left);
                Paint.Coin(c, new Vector2(r.X + 32, r.Y + 92), 12);
                Paint.Label(c, labels.matchTypeCoins_T, new Vector2(r.X + 50, r.Y + 80), 22, Rgba.White, TextAlign.Left);
                Paint.Label(c, "Prize", new Vector2(r.X + 160, r.Y + 54), 16, Palette.TextDim, TextAlign.Left);
                Paint.Coin(c, new Vector2(r.X + 172, r.Y + 92), 12);
                Paint.Label(c, labels.matchWinCoins_T, new Vector2(r.X + 190, r.Y + 80), 22, Palette.Gold, TextAlign.Left);
                // The order matters: position k is drawn beside power symbol k + 1, so swapping
                // two entries would put the limits next to the wrong symbols.
                var limits = new[] { labels.plusOne_Limit, labels.shield_Limit_T, labels.superPower_Limit_T };
                for (var k = 0; k < 3; k++)
                {
                    var at = new Vector2(r.X + 34 + (k * 70), r.Y + 128);
                    MenuArt.Power(c, k + 1, at, 12);
                    Paint.Label(c, "x" + limits[k], new Vector2(at.X + 18, at.Y - 10), 18, Rgba.White, TextAlign.Left);
                }
            }));
            // PlayGame takes the match type counted from 1, so the first card passes 1.
            var play = card.Add(MenuWidgets.TextButton(new Rect(card.Rect.Width - 150, 58, 130, 72), "PLAY", () => _start.PlayGame(n + 1), size: 28));
            if (i == 0)
            {
                // Registered so the walk-through can find this button wherever the layout or
                // scrolling has put it.
                _targets[MenuTargets.FirstMatchButton] = play;
            }
        }
        // The same step as the cards above, 150 + 12, continued once more: with three match types
        // the replays card starts at 4 + 3 * 162 = 490.
        AddReplaysCard(list, 4 + (types.Count * (cardHeight + 12)));
    }

    /// <summary>Under the match types in the list: the way to the last matches' replays.</summary>
    private void AddReplaysCard(ScrollView list, float y)
    {
        var card = list.Content.Add(new Panel(new Rect(4, y, CanvasSize.X - 44, 110))
        {
            Color = Palette.Panel,
            BorderColor = Palette.PanelStroke,
            Radius = 22,
        });
        card.Add(MenuWidgets.Painted(new Rect(0, 0, card.Rect.Width, 110), (c, r) =>
        {
            Paint.Label(c, "Replays", new Vector2(r.X + 20, r.Y + 18), 26, Palette.Gold, TextAlign.Left);
            Paint.Label(c, "Watch your last " + ReplayStore.Keep + " matches", new Vector2(r.X + 20, r.Y + 60), 18, Palette.TextDim, TextAlign.Left);
        }));
        card.Add(MenuWidgets.TextButton(new Rect(card.Rect.Width - 150, 20, 130, 70), "WATCH", _replays.OpenReplaysPanel, ButtonStyle.Secondary, 26));
    }

    private void BuildBottomBar(UiElement hub)
    {
        // The design rect ends at 862 + 248 = 1110, the canvas's bottom. The painter picks its
        // look from the real canvas size: a framed panel behind the grid in a wide window, a
        // fading bar with a line on top in portrait.
        hub.Add(MenuWidgets.Painted(new Rect(0, 862, CanvasSize.X, 248), (c, r) =>
        {
            if (Stage.IsLandscape(c.Size))
            {
                Paint.Panel(c, r, 28, Palette.Panel, Palette.PanelStroke);
                return;
            }
            c.FillRectGradient(r, Palette.Panel.WithAlpha(0.3f), Palette.Panel);
            c.FillRect(r with { Height = 3 }, Palette.PanelStroke);
        }));
        // Relies on the painted panel being the child added last; an element added in between
        // would be arranged in its place.
        var bottomPanel = hub.Children[^1];
        bottomPanel.Arrange = canvas => BottomPanel(bottomPanel, canvas);
        // Each entry is caption, icon painter, click operation and button colour, taken apart by
        // position in the loop. Both rows need five entries, and IconGrid counts on ten in all, so
        // adding a button means changing all three places.
        var row1 = new (string, Action<ICanvas, Vector2, float>, Action, Rgba)[]
        {
            ("Lucky Roll", (c, o, s) => DieArt.Resting(c, 5, o, s * 0.7f), _lucky.luckyRollMainButtonClicked, Palette.Gold),
            ("Store", (c, o, s) => Paint.Coin(c, o, s * 0.75f), _store.OnStoreButtonClicked, Palette.Good),
            ("Strength", (c, o, s) => MenuArt.Power(c, 3, o, s * 0.75f), _store.OnStrengthButtonClicked, Rgba.Hex(0x2F8CFF)),
            ("Free Coins", (c, o, s) => Video(c, o, s), _reward.OnRewardedVideoButtonCilcked, Palette.Danger),
            ("Daily", (c, o, s) => Gift(c, o, s), _reward.DailyRewardClicked, Rgba.Hex(0x8E44AD)),
        };
        var row2 = new (string, Action<ICanvas, Vector2, float>, Action, Rgba)[]
        {
            ("Leaders", (c, o, s) => Trophy(c, o, s), _standings.LeaderboardOpen, Palette.GoldDeep),
            ("Tournament", (c, o, s) => CrashIcons.Icon(c, "Bowled", o, s * 0.7f, Rgba.White), _standings.OnOpenTournamnetPanel, Rgba.Hex(0x11A3A8)),
            ("Private", (c, o, s) => Lock(c, o, s), _private.OnOpenPrivatePanel, Rgba.Hex(0x5A6280)),
            ("Credits", (c, o, s) => Paint.Star(c, o, s * 0.7f, s * 0.3f, 5, -MathF.PI / 2, Rgba.White), _credits.OpenCreditPanel, Rgba.Hex(0xC2185B)),
            ("Support", (c, o, s) => Paint.LabelCentered(c, "?", o, s * 1.3f, Rgba.White), _credits.OpenSupportPanel, Rgba.Hex(0x2C3E50)),
        };
        for (var i = 0; i < 5; i++)
        {
            // Centres run from 58 to 482, which leaves the same 58 on both sides of the 540 design
            // width.
            var x = 58 + (i * 106);
            var (c1, i1, a1, k1) = row1[i];
            // The placing lambda runs at later layouts, when the loop variable has moved on, so it
            // needs this copy.
            var first = i;
            var icon = hub.Add(MenuWidgets.IconButton(new Vector2(x, 920), c1, i1, a1, k1)).Block(canvas => IconAt(canvas, first));
            if (i == 0)
            {
                // The lesson's light rings the button and its caption together.
                _targets[MenuTargets.LuckyRollButton] = icon;
            }
            var (c2, i2, a2, k2) = row2[i];
            // The second row goes on from index 5, because a wide window's rows may break
            // elsewhere: with four columns, index 5 lands in the second row's second cell.
            hub.Add(MenuWidgets.IconButton(new Vector2(x, 1030), c2, i2, a2, k2)).Block(canvas => IconAt(canvas, 5 + first));
        }
    }

    // The left edge of the team strip and the match list in a wide window.
    private const float LeftX = 14;

    // The column of teams and matches keeps its design size where there is room beside the buttons.
    private static float ColumnScale(Vector2 canvas) => canvas.X >= 1100 ? 1f : 0.82f;

    /// <summary>The grid of the ten round buttons at the right of a wide window: as many columns as fit.</summary>
    private static (Rect Area, int Columns) IconGrid(Vector2 canvas)
    {
        // The grid gets what remains right of the left column, with 12 between them and 14 at the
        // window's edge. At 1280 wide it starts at 14 + 540 + 12 = 566 and has 700 to use.
        var left = LeftX + (CanvasSize.X * ColumnScale(canvas)) + 12;
        var width = canvas.X - 14 - left;
        // One column per full 100 of width, but no fewer than two and no more than five: 700 gives
        // five, 477 gives four.
        var columns = Math.Clamp((int)(width / 100), 2, 5);
        // Rounds up, so a part-filled last row is counted: ten buttons in four columns need 13 / 4
        // = 3 rows.
        var rows = (10 + columns - 1) / columns;
        // Half of the unused width goes to each side. With 700 wide and five columns, 200 is left
        // over and the grid starts at 666.
        var area = new Rect(left + ((width - (columns * 100)) / 2), 100, columns * 100, rows * 112);
        return (area, columns);
    }

    private static Vector2 IconAt(Vector2 canvas, int index)
    {
        var (area, columns) = IconGrid(canvas);
        // Fills row by row in cells of 100 by 112, with a small inset. In four columns, index 7 is
        // column 3 of row 1, so it gets area.X + 302 and area.Y + 120.
        return new Vector2(area.X + ((index % columns) * 100) + 2, area.Y + 8 + ((index / columns) * 112));
    }

    private static void BottomPanel(UiElement panel, Vector2 canvas)
    {
        if (!Stage.IsLandscape(canvas))
        {
            // Only the vertical part of the portrait offset is kept; X and width are replaced so
            // the bar spans the whole window even where the design area has margins beside it.
            panel.Rect = new Rect(0, 862, CanvasSize.X, 248).Offset(Stage.PortraitOrigin(canvas)) with { X = 0, Width = canvas.X };
            return;
        }
        // PlaceRecord starts the record card below this same inflated area, so a different margin
        // here must be repeated there.
        panel.Rect = IconGrid(canvas).Area.Inflate(10);
    }

    private static void Video(ICanvas c, Vector2 o, float s)
    {
        // These icon painters measure everything in multiples of s around o, so each symbol keeps
        // its shape at any button size.
        c.FillRoundedRect(Rect.Centered(o, s * 1.4f, s), s * 0.2f, Rgba.White);
        c.FillTriangle(o + new Vector2(-s * 0.2f, -s * 0.3f), o + new Vector2(-s * 0.2f, s * 0.3f), o + new Vector2(s * 0.3f, 0), Palette.Danger);
    }

    private static void Gift(ICanvas c, Vector2 o, float s)
    {
        c.FillRect(Rect.Centered(o + new Vector2(0, s * 0.15f), s * 1.2f, s * 0.9f), Rgba.White);
        // The box spans -0.3 s to 0.6 s and the lid -0.55 s to -0.25 s, so they overlap slightly.
        // The ribbon comes last because it crosses both.
        c.FillRect(Rect.Centered(o - new Vector2(0, s * 0.4f), s * 1.4f, s * 0.3f), Palette.Gold);
        c.FillRect(Rect.Centered(o, s * 0.22f, s * 1.2f), Palette.Gold);
    }

    /// <summary>A long name first gets smaller, then loses its end, so it stays inside the profile button.</summary>
    private static (string Text, float Size) FitName(ICanvas c, string name, float width)
    {
        // Tries 22, 20, 18 and 16 and takes the first size that fits, so short names stay at 22.
        for (var size = 22f; size >= 16f; size -= 2f)
        {
            if (c.MeasureText(name, size).X <= width)
            {
                return (name, size);
            }
        }
        var cut = name;
        // The dots are measured along with the text. One character is kept whatever the width,
        // which also ends the loop.
        while (cut.Length > 1 && c.MeasureText(cut + "...", 16f).X > width)
        {
            cut = cut[..^1];
        }
        // Trimming after the cut avoids a gap before the dots, and can only make the measured text
        // narrower.
        return (cut.TrimEnd() + "...", 16f);
    }

    private static void Trophy(ICanvas c, Vector2 o, float s)
    {
        // An inner radius of 0 makes the ring a filled half disc. The block below ends at -0.2 s,
        // the height of the disc's centre, so the two join without a gap.
        c.FillRing(o - new Vector2(0, s * 0.2f), 0, s * 0.55f, 90, 270, Rgba.White);
        c.FillRect(new Rect(o.X - (s * 0.55f), o.Y - (s * 0.5f), s * 1.1f, s * 0.3f), Rgba.White);
        c.FillRect(new Rect(o.X - (s * 0.1f), o.Y + (s * 0.3f), s * 0.2f, s * 0.3f), Rgba.White);
        c.FillRect(new Rect(o.X - (s * 0.35f), o.Y + (s * 0.55f), s * 0.7f, s * 0.15f), Rgba.White);
    }

    private static void Lock(ICanvas c, Vector2 o, float s)
    {
        c.FillRing(o - new Vector2(0, s * 0.1f), s * 0.28f, s * 0.42f, -90, 90, Rgba.White);
        // Drawn after the ring and reaching up to 0.125 s above o, just past the ring's centre at
        // 0.1 s, so the body covers what lies below.
        c.FillRoundedRect(Rect.Centered(o + new Vector2(0, s * 0.25f), s * 1.0f, s * 0.75f), s * 0.12f, Rgba.White);
    }
}
