using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Online;

/// <summary>The lobby screen: the two profile slots, the search sweep, the coin boxes and the pot.</summary>
public sealed class LobbyView : Behaviour
{
    [Resolved] private DataManagerScriptable _dataManagerScriptable { get; set; } = null!;
    [Resolved] private GameDataScriptable _gameDataScriptable { get; set; } = null!;
    [Resolved] private Engine.Storage.StoredSettings _storedSettings { get; set; } = null!;
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }
    [Resolved] private LobbyManager _lobby { get; set; } = null!;

    private PlayerData _player = null!;
    private readonly MenuBackdrop _backdrop = new();

    public static Rect BackButton => new(24, 40, 64, 64);

    /// <summary>The back button where it is drawn on a canvas of <paramref name="canvas"/> units.</summary>
    public static Rect BackButtonAt(Vector2 canvas) =>
        Stage.IsLandscape(canvas) ? BackButton with { Y = 16 } : BackButton.Offset(new Vector2(0, Stage.PortraitOrigin(canvas).Y));

    protected override void Start()
    {
        _player = _dataManagerScriptable.PlayerData;
    }

    protected override void Update()
    {
        if (Input.PointerPressed && _lobby.backButtonShown && _lobby.backButtonX > -100 && BackButtonAt(Host.Platform.Canvas.Size).Contains(Input.PointerPosition))
        {
            _lobby.BackToMainMenu();
        }
        if (Input.KeyPressed(Engine.Platform.Key.Escape))
        {
            _lobby.BackToMainMenu();
        }
    }

    protected override void Draw(ICanvas c)
    {
        var size = c.Size;
        var now = (float)Time.Time;
        _backdrop.Draw(c, Time.RealTime);
        // The match is found only once the opponent shows in their slot.
        var searching = _lobby.Phase is "Searching" || _lobby.slot2Searching;
        var title = _lobby.Phase is "NoNetwork" ? "NO CONNECTION" : searching ? "FINDING OPPONENT" : "MATCH FOUND";
        var at = Places(size);
        Paint.Title(c, title, new Vector2(size.X / 2, at.Title), 42, Rgba.White);
        var sub = _lobby.Phase is "NoNetwork" ? "Check your network connection"
            : searching ? "Looking for a player" + new string('.', 1 + ((int)(now * 2) % 3))
            : "Stakes into the pot";
        Paint.LabelCentered(c, sub, new Vector2(size.X / 2, at.Title + 46), 22, Palette.TextDim);

        // The pot.
        var pot = at.Pot;
        Paint.Panel(c, pot, 35, Rgba.Hex(0x2A1F05), Palette.Gold, _lobby.coinBarShown ? 1f : 0.5f);
        Paint.Coin(c, new Vector2(pot.X + 40, pot.Center.Y), 22);
        Paint.Title(c, NumberFormat.InsertCommas(_lobby.potShown), new Vector2(pot.Center.X + 20, pot.Center.Y), 34, Palette.Gold);

        var y = at.Slots;
        Slot(c, new Vector2(at.Slot1X, y), _lobby.slot1Name, _lobby.slot1Picture, false, now);
        Slot(c, new Vector2(at.Slot2X, y), _lobby.slot2Name, _lobby.slot2Picture, _lobby.slot2Searching, now);
        // The versus badge, glowing once both are known.
        var vs = new Vector2(size.X / 2, at.Versus);
        if (_lobby.glowShown)
        {
            Paint.Star(c, vs, 70, 50, 12, now * 0.8f, Palette.Gold.WithAlpha(0.35f));
        }
        c.FillCircle(vs, 38, Palette.Danger);
        c.FillCircle(vs, 32, Palette.DangerDeep);
        Paint.Title(c, "VS", vs, 32, Rgba.White);

        // The two coin boxes slide under the slots and drain into the pot.
        var slide = _lobby.coinBoxSlide;
        foreach (var x in new[] { at.Slot1X, at.Slot2X })
        {
            var box = Rect.Centered(new Vector2(x, at.Boxes - (40 * slide)), 190, 58);
            Paint.Panel(c, box, 29, Palette.Panel, Palette.PanelStroke, 0.4f + (0.6f * slide));
            Paint.Coin(c, new Vector2(box.X + 32, box.Center.Y), 18);
            Paint.LabelCentered(c, NumberFormat.InsertCommas(Math.Max(0, _lobby.boxShown)), new Vector2(box.Center.X + 16, box.Center.Y), 26, Rgba.White);
            if (_lobby.coinParticles)
            {
                for (var i = 0; i < 5; i++)
                {
                    var t = ((now * 1.5f) + (i * 0.2f)) % 1f;
                    var from = new Vector2(box.Center.X, box.Y);
                    var to = pot.Center;
                    var spot = Vector2.Lerp(from, to, t) + new Vector2(0, -MathF.Sin(t * MathF.PI) * 80);
                    Paint.Coin(c, spot, 12, 1f - (t * 0.5f));
                }
            }
        }

        var match = _gameDataScriptable.MatchSelectionType;
        var no = Math.Clamp(_storedSettings.GetInt(StoredKeys.MatchNo, 1), 0, match.Count - 1);
        var card = at.Card;
        Paint.Panel(c, card, 22, Palette.Panel, Palette.PanelStroke);
        Paint.Title(c, MatchTypes.Titles[no % MatchTypes.Titles.Count], new Vector2(card.Center.X, card.Y + 30), 28, Palette.Gold);
        Paint.LabelCentered(c, match[no].MatchOvers + " overs    Prize " + NumberFormat.InsertCommas(match[no].matchWinCoins), new Vector2(card.Center.X, card.Y + 72), card.Width < 400 ? 19 : 22, Rgba.White);

        if (_lobby.backButtonShown)
        {
            var back = BackButtonAt(size);
            back = back with { X = back.X + _lobby.backButtonX };
            Paint.Panel(c, back, 32, Palette.PanelLight, Palette.PanelStroke);
            MenuArt.Arrow(c, back.Center, 16, Rgba.White);
        }
        if (_lobby.loadingPanel)
        {
            c.FillRect(new Rect(0, 0, size.X, size.Y), Rgba.Hex(0x050A18).WithAlpha(0.8f));
            Paint.LabelCentered(c, "Loading...", new Vector2(size.X / 2, size.Y / 2), 34, Rgba.White);
        }
    }

    // Heights and places of the screen's parts: the design's in a tall window; in a wide one the
    // slots stand apart with the pot and the badge between them, all within the window's height.
    private static (float Title, Rect Pot, float Slots, float Slot1X, float Slot2X, float Versus, float Boxes, Rect Card) Places(Vector2 size)
    {
        if (!Stage.IsLandscape(size))
        {
            var dy = Stage.PortraitOrigin(size).Y;
            return (150 + dy, new Rect((size.X / 2) - 150, 240 + dy, 300, 70), 520 + dy, size.X * 0.27f, size.X * 0.73f, 520 + dy, 760 + dy, new Rect(60, 880 + dy, size.X - 120, 110));
        }
        var slots = (size.Y / 2) + 4;
        var gap = (size.X * 0.56f) - 200;
        var potWidth = MathF.Min(300, gap - 24);
        // Between the coin boxes in a narrow window.
        var cardWidth = MathF.Min(460, size.X * 0.32f);
        var card = new Rect((size.X - cardWidth) / 2, size.Y - 100, cardWidth, 90);
        return (40, Rect.Centered(new Vector2(size.X / 2, slots - 70), potWidth, 70), slots, size.X * 0.22f, size.X * 0.78f, slots + 40, slots + 190, card);
    }

    private void Slot(ICanvas c, Vector2 o, string name, int picture, bool searching, float now)
    {
        var card = Rect.Centered(o, 200, 250);
        Paint.Panel(c, card, 26, Palette.PanelLight, Palette.PanelStroke);
        var face = o - new Vector2(0, 30);
        if (searching)
        {
            c.FillCircle(face, 70, Rgba.Hex(0x0A1128));
            c.FillRing(face, 60, 70, now * 300, (now * 300) + 100, Palette.Gold);
            Paint.LabelCentered(c, "?", face, 60, Palette.TextDim);
            Paint.LabelCentered(c, "Searching", o + new Vector2(0, 80), 22, Palette.TextDim);
            return;
        }
        if (picture < 0)
        {
            Faces.Draw(c, _fbInitializer?.Picture, 0, Teams.At(_player.player_TeamPicId), face, 70);
        }
        else
        {
            Portraits.Draw(c, picture, face, 70);
        }
        Paint.LabelCentered(c, name, o + new Vector2(0, 80), 24, Rgba.White);
    }
}
