using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuScreen
{
    private static readonly Vector2 RecordSize = new(500, 290);

    // Below this share of its design size the card's labels would be too small to read; the
    // buttons above have the column to themselves then.
    private const float SmallestRecordScale = 0.7f;

    /// <summary>
    /// In a wide window, the column of round buttons goes on below them with the player's record
    /// and powers, so the window's right side is not left bare.
    /// </summary>
    private void BuildRecordCard(UiElement hub)
    {
        var card = hub.Add(new Panel(new Rect(0, 0, RecordSize.X, RecordSize.Y))
        {
            Color = Palette.Panel,
            BorderColor = Palette.PanelStroke,
            Radius = 28,
        });
        var painted = card.Add(MenuWidgets.Painted(new Rect(0, 0, RecordSize.X, RecordSize.Y), (c, r) => PaintRecord(c, r)));
        card.Add(MenuWidgets.TextButton(new Rect(330, 16, 150, 48), "Get More", _store.OnStoreButtonClicked, ButtonStyle.Secondary, 20));
        card.Arrange = canvas => PlaceRecord(card, painted, canvas);
    }

    // Under the buttons' panel and as wide, down to the window's bottom margin as the match list
    // beside it: what the width leaves of the height spreads the card's two rows apart.
    private static void PlaceRecord(UiElement card, UiElement painted, Vector2 canvas)
    {
        var column = IconGrid(canvas).Area.Inflate(10);
        var top = column.Bottom + 16;
        var room = canvas.Y - 14 - top;
        var scale = MathF.Min(column.Width / RecordSize.X, room / RecordSize.Y);
        card.active = Stage.IsLandscape(canvas) && scale >= SmallestRecordScale;
        scale = MathF.Min(scale, 1.1f);
        var height = Math.Clamp(room / scale, RecordSize.Y, RecordSize.Y + 120);
        card.Rect = Rect.Centered(new Vector2(column.Center.X, top + (height * scale / 2)), RecordSize.X, height);
        card.Scale = scale;
        painted.Rect = new Rect(0, 0, RecordSize.X, height);
    }

    private void PaintRecord(ICanvas c, Rect r)
    {
        var spread = (r.Height - RecordSize.Y) / 2;
        var p = _m.Player;
        Paint.Label(c, "Your Record", new Vector2(r.X + 24, r.Y + 22), 26, Palette.Gold, TextAlign.Left, 1f, TextFace.Display);
        var stats = new (string Caption, string Value)[]
        {
            ("Matches", MainMenuManager.InsertCommas(p.totalMatches)),
            ("Wins", MainMenuManager.InsertCommas(p.totalWins)),
            ("Win %", ProfileScreen.WinPercentage(p.totalWins, p.totalMatches)),
        };
        for (var i = 0; i < stats.Length; i++)
        {
            var tile = new Rect(r.X + 20 + (i * 156), r.Y + 78 + (spread / 2), 148, 88);
            c.FillRoundedRect(tile, 18, Rgba.Hex(0x0A1128));
            Paint.Title(c, stats[i].Value, new Vector2(tile.Center.X, tile.Y + 32), 28, Rgba.White);
            Paint.LabelCentered(c, stats[i].Caption, new Vector2(tile.Center.X, tile.Bottom - 18), 16, Palette.TextDim);
        }
        Paint.Label(c, "Your Strength", new Vector2(r.X + 24, r.Y + 180 + spread), 18, Palette.TextDim, TextAlign.Left);
        var counts = new[] { p.plusOne, p.out_Notout, p.boomerang };
        for (var k = 0; k < 3; k++)
        {
            var chip = new Rect(r.X + 20 + (k * 156), r.Y + 208 + spread, 148, 62);
            c.FillRoundedRect(chip, 18, Rgba.Hex(0x0A1128));
            MenuArt.Power(c, k + 1, new Vector2(chip.X + 34, chip.Center.Y), 20);
            Paint.Label(c, "x" + counts[k], new Vector2(chip.X + 64, chip.Center.Y - 13), 24, Palette.Gold, TextAlign.Left);
        }
    }
}
