/*
 * Paints one frame of an ad clip from the clip's own state and the running time, keeping nothing
 * between calls. Draw wraps DrawClip in a push and pop of the canvas clip, and DrawClip layers
 * from back to front: gradient, beams, cup and ball, texts, then tag, progress bar and skip
 * control. Elapsed drives the entrance, the bounce and the countdown, while now turns the beams
 * and the star. Reading the clip changes nothing in it; advancing and skipping happen on AdClip.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Platform.Ads;

/// <summary>The stand-in ad clips: a short animated spot for the game's own cup, with skip and progress.</summary>
public static class AdArt
{
    /// <summary>
    /// Keeps a 30 unit margin on the right: on a canvas 1080 wide the button runs from 910 to 1050.
    /// </summary>
    public static Rect SkipButton(Vector2 canvas) => new(canvas.X - 170, 40, 140, 52);

    /// <summary>The clip full screen, clipped to the canvas so its light beams stay out of the window's bars.</summary>
    public static void Draw(ICanvas c, AdClip clip, float now)
    {
        c.PushClip(new Rect(0, 0, c.Size.X, c.Size.Y));
        try
        {
            DrawClip(c, clip, now);
        }
        finally
        {
            // Runs even when DrawClip throws, so the canvas is not left with this clip still
            // pushed.
            c.PopClip();
        }
    }

    private static void DrawClip(ICanvas c, AdClip clip, float now)
    {
        var size = c.Size;
        var t = clip.Elapsed;
        // Told by the network's name alone: "Fallback Ads" gets the purple look and its own texts,
        // "Stumpora Ads" the green one, so renaming a network can change its picture.
        var fallback = clip.Network.StartsWith("Fallback", StringComparison.Ordinal);
        var top = fallback ? Rgba.Hex(0x3A0CA3) : Rgba.Hex(0x0B3B2A);
        var bottom = fallback ? Rgba.Hex(0x9B30FF) : Rgba.Hex(0x1FA37A);
        c.FillRectGradient(new Rect(0, 0, size.X, size.Y), top, bottom);
        // Light beams sweeping across the spot.
        for (var i = 0; i < 6; i++)
        {
            // Six beams start 60 degrees apart, each 0.22 radians (about 13 degrees) wide, and
            // share one slow turn.
            var angle = (now * 0.4f) + (i * MathF.PI / 3);
            var tip = new Vector2(size.X / 2, size.Y * 0.42f);
            c.FillTriangle(tip, tip + (Paint.Dir(angle) * size.Y), tip + (Paint.Dir(angle + 0.22f) * size.Y), Rgba.White.WithAlpha(0.05f));
        }
        var centre = new Vector2(size.X / 2, size.Y * 0.42f);
        // The entrance is over once t reaches two thirds of a second, where t * 1.5 is clamped to
        // 1.
        var pop = Paint.BackOut(Math.Clamp(t * 1.5f, 0f, 1f));
        Paint.Star(c, centre, 200 * pop, 150 * pop, 16, now * 0.3f, Palette.Gold.WithAlpha(0.25f));
        // A trophy with a ball bouncing over it.
        var cup = centre + new Vector2(0, 20);
        // Offsets scale with pop as well as sizes, so the cup's parts stay joined while it grows.
        c.FillRing(cup - new Vector2(0, 40 * pop), 0, 80 * pop, 90, 270, Palette.Gold);
        c.FillRect(new Rect(cup.X - (80 * pop), cup.Y - (70 * pop), 160 * pop, 30 * pop), Palette.Gold);
        c.FillRing(cup - new Vector2(80 * pop, 40 * pop), 14 * pop, 28 * pop, 180, 360, Palette.GoldDeep);
        c.FillRing(cup + new Vector2(80 * pop, -40 * pop), 14 * pop, 28 * pop, 0, 180, Palette.GoldDeep);
        c.FillRect(new Rect(cup.X - (14 * pop), cup.Y + (40 * pop), 28 * pop, 40 * pop), Palette.GoldDeep);
        c.FillRoundedRect(new Rect(cup.X - (60 * pop), cup.Y + (78 * pop), 120 * pop, 26 * pop), 8, Palette.WoodDark);
        // The absolute sine gives only upward hops, about one a second, lifting the ball from 170
        // to 290 above the centre.
        var bounce = MathF.Abs(MathF.Sin(t * 3.2f)) * 120;
        var ball = centre + new Vector2(MathF.Sin(t * 1.3f) * 90, -170 - bounce);
        c.FillCircle(ball + new Vector2(0, 6), 22, Rgba.Black.WithAlpha(0.3f));
        c.FillCircle(ball, 22, Palette.Leather);
        c.Line(ball + new Vector2(-16, -12), ball + new Vector2(16, 12), 3, Rgba.White.WithAlpha(0.8f));

        var headline = fallback ? "THE LEGEND DEAL" : "THE WORLD FINAL";
        var line = fallback ? "150,000 coins and 4 of every power" : "Win 100,000 coins in five overs";
        Paint.LabelCentered(c, headline, new Vector2(size.X / 2, size.Y * 0.66f), 46, Rgba.White);
        Paint.LabelCentered(c, line, new Vector2(size.X / 2, (size.Y * 0.66f) + 54), 24, Palette.Gold);
        Paint.LabelCentered(c, "Stumpora", new Vector2(size.X / 2, size.Y * 0.78f), 30, Rgba.White.WithAlpha(0.8f));

        // The ad's own furniture: its tag, progress and skip.
        var tag = new Rect(28, 44, 64, 34);
        c.FillRoundedRect(tag, 8, Rgba.Hex(0xFFC83D));
        Paint.LabelCentered(c, "AD", tag.Center, 20, Rgba.Hex(0x1C2A21));
        Paint.Label(c, clip.Network, new Vector2(104, 50), 18, Rgba.White.WithAlpha(0.8f), TextAlign.Left);
        var bar = new Rect(28, size.Y - 40, size.X - 56, 10);
        c.FillRoundedRect(bar, 5, Rgba.Black.WithAlpha(0.4f));
        // The minimum of 10 is twice the corner radius, so the bar keeps its round ends at zero
        // progress.
        c.FillRoundedRect(bar with { Width = Math.Max(10, bar.Width * clip.Progress) }, 5, Palette.Gold);
        var skip = SkipButton(size);
        if (clip.CanSkip)
        {
            c.FillRoundedRect(skip, 26, Rgba.Black.WithAlpha(0.55f));
            c.StrokeRoundedRect(skip, 26, 2, Rgba.White.WithAlpha(0.8f));
            Paint.LabelCentered(c, "Skip  >", skip.Center, 22, Rgba.White);
        }
        else
        {
            // Rounds up, so 2.1 seconds left reads 3; the floor of 1 avoids showing zero or less
            // when the clip is already over.
            var left = Math.Max(1, (int)MathF.Ceiling(clip.SkippableAfter - t));
            c.FillRoundedRect(skip, 26, Rgba.Black.WithAlpha(0.35f));
            Paint.LabelCentered(c, "Skip in " + left, skip.Center, 20, Rgba.White.WithAlpha(0.75f));
        }
    }
}
