/*
 * Draws the announcement that Announcements holds as current, as a ribbon or, for a milestone, a
 * panel with a star. Size, fade and sparkle are worked out afresh each frame from the
 * announcement's age, so the view keeps no animation state. Fireworks are timed separately from
 * the moment the last milestone came on screen. The leaving overlay is drawn last and so covers
 * the banners.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The banners over the board: free hits (own and the opponent's), the crash banner, and the milestone at 50 and 100.</summary>
public sealed class BannersView : MatchView
{
    /// <summary>
    /// The design height of a ribbon in a tall window. In a wide one just the distance from it
    /// counts, so the crash banner stays 90 units lower in both.
    /// </summary>
    private const float BannerY = 330f;
    /// <summary>
    /// One colour for each burst in DrawFireworks, which indexes this array by burst: a further
    /// origin there needs a further colour here.
    /// </summary>
    private static readonly Rgba[] FireworkColours = [Palette.Gold, Rgba.Hex(0xFF5252), Rgba.Hex(0x40C4FF), Rgba.Hex(0x69F0AE), Rgba.Hex(0xE040FB)];

    [Resolved] private Announcements? _announcements { get; set; }

    public BannersView() => DrawOrder = 200;

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        if (_announcements?.Current is { } a)
        {
            var age = _announcements.Age;
            switch (a.Kind)
            {
                case AnnouncementKind.FreeHit:
                    Ribbon(c, age, "FREE HIT!", "Roll again", Rgba.Hex(0x2E7D32), BannerY);
                    break;
                case AnnouncementKind.FreeHitOpponent:
                    // The ribbon takes 1.5 / 6 = 0.25 seconds to grow, as long as the controller's
                    // scale does. It is computed from age because a banner that waited its turn
                    // may appear after that scale has finished.
                    var grow = UIController.FreeHitOpponentScale / s.Ui.speedFreeHitOpponent;
                    RibbonAt(c, Math.Min(1f, age / grow), age, "FREE HIT", "for your opponent", Rgba.Hex(0x6A1B9A), BannerY);
                    break;
                case AnnouncementKind.Crash:
                    Ribbon(c, age, "OUT!", a.Text.Length == 0 ? "Wicket down" : CrashKinds.Title(a.Text), Palette.Danger, BannerY + 90);
                    break;
                case AnnouncementKind.Milestone:
                    DrawMilestone(c, a, age);
                    break;
            }
        }
        // Outside the switch, since the fireworks run on their own clock and do not need the
        // milestone to be the current announcement.
        DrawFireworks(c);
        if (s.Ui.LoadingPanel)
        {
            c.FillRect(new Rect(0, 0, c.Size.X, c.Size.Y), Rgba.Hex(0x050A18).WithAlpha(0.85f));
            Paint.LabelCentered(c, "Leaving the match...", new Vector2(c.Size.X / 2, c.Size.Y / 2), 28, Rgba.White);
            // Eight dots, 45 degrees apart on a ring, grow from radius 4 to 7.5 and from opacity
            // 0.3 to 0.86, which makes the turning ring read as a spinner.
            for (var i = 0; i < 8; i++)
            {
                var angle = (i * MathF.Tau / 8) + (Now * 4);
                c.FillCircle(new Vector2(c.Size.X / 2, (c.Size.Y / 2) + 70) + (Paint.Dir(angle) * 24), 4 + (i * 0.5f), Palette.Gold.WithAlpha(0.3f + (i * 0.08f)));
            }
        }
    }

    /// <summary>
    /// The easing's input reaches 1 at an age of about 0.29 seconds.
    /// </summary>
    private void Ribbon(ICanvas c, float age, string title, string subtitle, Rgba colour, float y) =>
        RibbonAt(c, Paint.BackOut(age * 3.5f), age, title, subtitle, colour, y);

    /// <summary>
    /// Nearly every measure is multiplied by grow, so the ribbon opens from its centre as one
    /// piece. The opponent's banner passes a linear growth, the others an eased one through Ribbon.
    /// </summary>
    private void RibbonAt(ICanvas c, float grow, float age, string title, string subtitle, Rgba colour, float y)
    {
        var w = 360 * grow;
        var h = 74 * grow;
        // Over the board: at the design's height in a tall window, near the top of the board's region in a wide one.
        var center = Hud.IsLandscape ? new Vector2(Hud.BoardAnchor.X, Hud.BoardRegion.Y + 110 + (y - BannerY)) : new Vector2(c.Size.X / 2, y + Stage.PortraitOrigin(c.Size).Y);
        var body = Rect.Centered(center, w, h);
        // Folded ribbon ends behind the body.
        c.FillTriangle(new Vector2(body.X - (24 * grow), body.Y + (14 * grow)), new Vector2(body.X + 10, body.Y + (14 * grow)), new Vector2(body.X - (6 * grow), body.Center.Y + (10 * grow)), colour.Darker(0.45f));
        // Each tail is 40 wide and reaches 30 beyond the body, so 10 lies under it; the body must
        // be painted afterwards to hide that overlap.
        c.FillRect(new Rect(body.X - (30 * grow), body.Y + (14 * grow), 40 * grow, h - (6 * grow)), colour.Darker(0.3f));
        c.FillRect(new Rect(body.Right - (10 * grow), body.Y + (14 * grow), 40 * grow, h - (6 * grow)), colour.Darker(0.3f));
        Paint.Panel(c, body, 16 * grow, colour, Rgba.White.WithAlpha(0.6f));
        Paint.Title(c, title, center - new Vector2(0, 11 * grow), 36 * grow, Rgba.White);
        Paint.LabelCentered(c, subtitle, center + new Vector2(0, 20 * grow), 16 * grow, Palette.Gold.Lighter(0.4f));
        Sparkles(c, center, w, age);
    }

    /// <summary>
    /// Places each star from its index instead of a random number, so it keeps its column between
    /// frames while age bobs it by 10 units and makes it twinkle. Star 3 stands at 0.39 of the
    /// width plus 29 units.
    /// </summary>
    private void Sparkles(ICanvas c, Vector2 center, float width, float age)
    {
        for (var i = 0; i < 8; i++)
        {
            var phase = (age * 1.4f) + (i * 0.37f);
            var x = center.X - (width / 2) + ((i * 0.13f % 1f) * width) + (i * 23 % 40);
            var y = center.Y - 50 + (MathF.Sin(phase * 3) * 10);
            Paint.Star(c, new Vector2(x, y), 6, 2.2f, 4, phase, Rgba.White.WithAlpha(0.5f + (0.5f * MathF.Sin(phase * 5))));
        }
    }

    /// <summary>
    /// Shared by the milestone panel and the fireworks, so the bursts stay around the panel in
    /// either window shape.
    /// </summary>
    private Vector2 MilestoneCenter(ICanvas c) =>
        new(Hud.BoardAnchor.X, Hud.IsLandscape ? c.Size.Y / 2 : 560 + Stage.PortraitOrigin(c.Size).Y);

    private void DrawMilestone(ICanvas c, Announcement a, float age)
    {
        var t = age / (float)a.Seconds;
        // Fully opaque for the first 80 percent of its time, then linear to nothing: at t = 0.9
        // the fade is 0.5.
        var fade = t > 0.8f ? 1 - ((t - 0.8f) / 0.2f) : 1f;
        var century = a.Text == "100";
        var center = MilestoneCenter(c);
        var grow = Paint.BackOut(age * 3);
        Paint.Star(c, center, 120 * grow, 80 * grow, 16, age * 0.8f, Palette.Gold.WithAlpha(0.35f * fade));
        var body = Rect.Centered(center, 300 * grow, 120 * grow);
        Paint.Panel(c, body, 24 * grow, Rgba.Hex(0x1A237E, 240), Palette.Gold, fade);
        Paint.Title(c, century ? "CENTURY!" : "HALF CENTURY!", center - new Vector2(0, 26 * grow), 24 * grow, Palette.Gold, fade);
        Paint.Title(c, a.Text, center + new Vector2(0, 14 * grow), 54 * grow, Rgba.White, fade);
    }

    // The fireworks open with the milestone's own panel, so they never greet another banner.
    private void DrawFireworks(ICanvas c)
    {
        if (_announcements is not { } queue)
        {
            return;
        }
        var since = (float)(Time.Time - queue.MilestoneShownAt);
        // Before any milestone the shown time is negative infinity, so since is infinite and
        // nothing is drawn. The extra second is the tail over which the fade below falls from 1 to
        // 0.
        if (since < 0 || since > AnimManager.FireworksSeconds + 1)
        {
            return;
        }
        var fade = Math.Min(1f, AnimManager.FireworksSeconds + 1 - since);
        var center = MilestoneCenter(c);
        Span<Vector2> origins = [new(-150, -130), new(150, -110), new(0, -200), new(-110, 140), new(130, 130)];
        for (var k = 0; k < origins.Length; k++)
        {
            // Bursts start a quarter second apart and repeat every 1.2 seconds. The remainder
            // keeps its sign, so a burst whose turn has not come is negative and skipped: the
            // fifth opens at 1 second.
            var local = (since - (k * 0.25f)) % 1.2f;
            if (local < 0)
            {
                continue;
            }
            var t = local / 1.2f;
            for (var i = 0; i < 14; i++)
            {
                var dir = Paint.Dir(i * MathF.Tau / 14);
                // The square root throws the sparks out fast and then slows them, while the
                // squared term pulls them down: at t = 0.25 they are 35 units out and about 2
                // down, at the end 70 and 30.
                var at = center + origins[k] + (dir * 70 * MathF.Sqrt(t)) + new Vector2(0, 30 * t * t);
                c.FillCircle(at, 3.2f * (1 - t), FireworkColours[k].WithAlpha((1 - t) * fade));
            }
        }
    }
}
