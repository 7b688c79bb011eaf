/*
 * Shows the card that introduces a match over a dimmed canvas, with the two players sliding in
 * from the sides. Update steps the fade from the introPanel flag, and DrawView uses that fade only
 * once the flag is off, so an open card is fully opaque and a closed one melts away. The entrance
 * runs on its own clock, the time since Start. IntroLayout gives the card's centre and height, and
 * the heights of the parts inside follow the card's rectangle, so they travel with it as it grows.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The intro panel: "Match starts", both players face to face, the match type, its overs and prize.</summary>
public sealed class IntroView : MatchView
{
    private float _fade;
    private double _since;

    public IntroView() => DrawOrder = 300;

    /// <summary>
    /// Set once, so the entrance does not play again if the panel is reopened.
    /// </summary>
    protected override void Start() => _since = Time.Time;

    protected override void Update()
    {
        // Fades out once the intro closes instead of vanishing.
        var target = State.Ui.introPanel ? 1f : 0f;
        // Four units a second, so a full fade lasts a quarter of a second: a 0.05 s frame takes 1
        // to 0.8. Both targets are also the clamp's bounds, so a long frame cannot overshoot.
        _fade = Math.Clamp(_fade + (Math.Sign(target - _fade) * Time.DeltaTime * 4f), 0f, 1f);
        if (State.Ui.introPanel && _fade == 0f)
        {
            _fade = 1f;
        }
    }

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        if (!s.Ui.introPanel && _fade <= 0f)
        {
            return;
        }
        var o = s.Ui.introPanel ? 1f : _fade;
        var age = (float)(Time.Time - _since);
        c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), Rgba.Hex(0x050A18).WithAlpha(0.78f * o));
        // The design's height in a tall window, the middle of a wide one; beside a private room's code.
        var center = IntroLayout.CardCentre(c.Size, s.Ui.PrivateRoomPanel);
        var grow = Paint.BackOut(age * 3);
        // Growth scales only the height, about a fixed centre: the top of a 420 card is 105 above
        // the centre at half growth and 210 at full.
        var card = Rect.Centered(center, IntroLayout.CardWidth, IntroLayout.Height(s.Ui.PrivateRoomPanel) * grow);
        Paint.Panel(c, card, 28, Palette.PanelLight, Palette.Gold, o);
        var ribbon = Rect.Centered(new Vector2(center.X, card.Y + 4), 300, 56);
        Paint.Panel(c, ribbon, 18, Palette.Danger, Rgba.White.WithAlpha(0.7f), o);
        Paint.Title(c, "Match starts", ribbon.Center, 30, Rgba.White, o);

        var type = s.Game.MatchType;
        // A match number outside the list takes the nearest title. Titles needs at least one
        // entry, as Clamp throws when its maximum is below its minimum.
        var title = MatchTypes.Titles[Math.Clamp(s.Game.matchNo, 0, MatchTypes.Titles.Count - 1)];
        Paint.Label(c, title, new Vector2(center.X, card.Y + 46), 18, Palette.Gold, TextAlign.Center, o);

        // 120 at the start, 60 after 0.2 s and 0 from 0.4 s on; subtracted for the left player and
        // added for the right, so they close in together.
        var slide = (1 - Math.Clamp(age * 2.5f, 0, 1)) * 120;
        Player(c, s.Ui.player1Name, s.Ui.player1Picture, s.Ui.player1Avatar + 1, s.Ui.teamLogo1, new Vector2(center.X - 120 - slide, card.Y + 170), o);
        Player(c, s.Ui.player2Name, s.Ui.player2Picture, s.Ui.player2Avatar + 2, s.Ui.teamLogo2, new Vector2(center.X + 120 + slide, card.Y + 170), o);
        Paint.Star(c, new Vector2(center.X, card.Y + 160), 40, 28, 10, age, Palette.Gold.Faded(o));
        Paint.Title(c, "VS", new Vector2(center.X, card.Y + 160), 32, Rgba.Hex(0x3A2600), o);

        // The shorter card beside a room code keeps less margin under the box, not less box.
        var info = new Rect(card.X + 30, card.Bottom - 110 + (IntroLayout.CardHeight - IntroLayout.Height(s.Ui.PrivateRoomPanel)) / 2, card.Width - 60, 80);
        // At full growth the box ends 30 above the card's foot, or 20 when the room code is shown.
        c.FillRoundedRect(info, 16, Rgba.Hex(0x0A1128).Faded(o));
        Paint.Label(c, "OVERS", new Vector2(info.X + (info.Width * 0.25f), info.Y + 12), 13, Palette.TextDim, TextAlign.Center, o);
        Paint.Label(c, NumberText.Of(type.MatchOvers), new Vector2(info.X + (info.Width * 0.25f), info.Y + 32), 30, Rgba.White, TextAlign.Center, o);
        Paint.Label(c, "PRIZE", new Vector2(info.X + (info.Width * 0.72f), info.Y + 12), 13, Palette.TextDim, TextAlign.Center, o);
        Paint.Coin(c, new Vector2(info.X + (info.Width * 0.58f), info.Y + 50), 13, o);
        Paint.Label(c, NumberText.Of(s.Ui.prizeCoins), new Vector2(info.X + (info.Width * 0.75f), info.Y + 32), 30, Palette.Gold, TextAlign.Center, o);
    }

    private static void Player(ICanvas c, string name, Picture? picture, int avatar, int logo, Vector2 at, float o)
    {
        var team = Teams.At(logo);
        // A friend not here yet has no name or team to show: a plain "?" until one joins.
        var waiting = picture is { IsBlank: true } && name.Length == 0;
        // A null picture does not count as waiting, so that player still gets team colours, badge
        // and name.
        c.FillCircle(at, 62, (waiting ? Palette.PanelStroke : team.Primary).Faded(o));
        c.FillRing(at, 56, 62, 0, 360, Rgba.White.WithAlpha(0.8f * o));
        Faces.Draw(c, picture, avatar, team, at, 56, o);
        if (waiting)
        {
            return;
        }
        TeamBadge.Draw(c, team, at + new Vector2(44, 44), 16, o);
        Paint.Label(c, name, at + new Vector2(0, 74), 20, Rgba.White, TextAlign.Center, o);
        Paint.Label(c, team.Name, at + new Vector2(0, 98), 13, team.Primary.Lighter(0.5f), TextAlign.Center, o);
    }
}
