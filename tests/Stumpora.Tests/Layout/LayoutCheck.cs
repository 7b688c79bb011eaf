using System.Globalization;
using System.Text;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;

namespace Stumpora.Tests.Layout;

/// <summary>
/// Reads one recorded frame: the texts a player can see (not hidden under an opaque fill drawn
/// later, not clipped away) must be at least <see cref="MinimumPixels"/> high, inside the window,
/// and clear of each other.
/// </summary>
public static class LayoutCheck
{
    public const float MinimumPixels = 12f;

    /// <summary>Draws one frame of the host with the texts recorded and checks it.</summary>
    public static List<string> Frame(Stumpora.Engine.Scenes.GameHost host)
    {
        var canvas = ((HeadlessPlatform)host.Platform).HeadlessCanvas;
        canvas.RecordTexts = true;
        host.RunFrame();
        canvas.RecordTexts = false;
        Assert.NotEmpty(canvas.Texts);
        return Faults(canvas);
    }

    public static List<string> Faults(HeadlessCanvas canvas)
    {
        var window = new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
        var seen = Visible(canvas, window);
        var faults = new List<string>();
        foreach (var (t, area) in seen)
        {
            if (t.PixelHeight < MinimumPixels - 0.01f)
            {
                faults.Add($"\"{t.Text}\" is {t.PixelHeight:0.#} px high");
            }
            // A picture (the stands' scrolling boards, the board's tiles up close) may be cut by the
            // window's edge like any art; a label may not.
            if (!t.InPicture && (area.X < window.X - 1 || area.Y < window.Y - 1 || area.Right > window.Right + 1 || area.Bottom > window.Bottom + 1))
            {
                faults.Add($"\"{t.Text}\" runs out of the window at {Show(area)}");
            }
        }
        // Labels of the board (tile numbers, crash kinds) sit on its art as a picture; the HUD's may not touch.
        var labels = seen.Where(s => !s.Text.InCamera).ToList();
        for (var i = 0; i < labels.Count; i++)
        {
            for (var j = i + 1; j < labels.Count; j++)
            {
                var (a, ra) = labels[i];
                var (b, rb) = labels[j];
                if (IsShadow(a, b) || !Overlap(Shrink(ra), Shrink(rb)))
                {
                    continue;
                }
                // An opaque card drawn between the two hides the first where the second lies on it.
                var (first, second) = a.Order < b.Order ? (a, b) : (b, a);
                var common = Intersect(Shrink(ra), Shrink(rb));
                if (Hidden(canvas, common, first.Order, second.Order))
                {
                    continue;
                }
                faults.Add($"\"{a.Text}\" at {Show(ra)} overlaps \"{b.Text}\" at {Show(rb)}");
            }
        }
        return faults;
    }

    public static string Describe(IEnumerable<string> faults)
    {
        var text = new StringBuilder();
        foreach (var f in faults.Distinct().Take(40))
        {
            text.AppendLine(f);
        }
        return text.ToString();
    }

    /// <summary>The texts of the recorded frame a player can see, with the part of each in view.</summary>
    public static List<(DrawnText Text, Rect Area)> Visible(HeadlessCanvas canvas) => Visible(canvas, new Rect(0, 0, canvas.Size.X, canvas.Size.Y));

    private static List<(DrawnText Text, Rect Area)> Visible(HeadlessCanvas canvas, Rect window)
    {
        var seen = new List<(DrawnText, Rect)>();
        foreach (var t in canvas.Texts)
        {
            if (t.Alpha < 0.2f || string.IsNullOrWhiteSpace(t.Text))
            {
                continue;
            }
            // A clip to the whole window hides what runs out of it, which is the fault looked for.
            var area = Contains(t.Clip, window) ? t.Bounds : Intersect(t.Bounds, t.Clip);
            if (area.Width < 1 || area.Height < 1 || !Overlap(area, window))
            {
                continue;
            }
            // Parts of a long text cut off by a list's clip are scrolled away, not lost.
            var hidden = canvas.Covers.Any(c => c.Order > t.Order && Contains(c.Area, area));
            if (!hidden)
            {
                seen.Add((t, area));
            }
        }
        return seen;
    }

    // Covered when every point of a 3 x 3 grid over the area lies under some fill drawn between
    // the two orders (a rounded card is drawn as several pieces).
    private static bool Hidden(HeadlessCanvas canvas, Rect area, int after, int before)
    {
        var between = canvas.Covers.Where(c => c.Order > after && c.Order < before).Select(c => c.Area).ToList();
        for (var i = 0; i <= 2; i++)
        {
            for (var j = 0; j <= 2; j++)
            {
                var p = new System.Numerics.Vector2(area.X + (area.Width * i / 2), area.Y + (area.Height * j / 2));
                if (!between.Any(r => r.Contains(p)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    // A label's drop shadow is the same text a pixel or two lower.
    private static bool IsShadow(DrawnText a, DrawnText b) =>
        a.Text == b.Text && MathF.Abs(a.Bounds.X - b.Bounds.X) < 3 && MathF.Abs(a.Bounds.Y - b.Bounds.Y) < MathF.Max(4, a.Bounds.Height * 0.1f);

    // Text boxes are a measured line height; the glyphs leave some air at the top and the bottom.
    private static Rect Shrink(Rect r) => new(r.X + 1, r.Y + (r.Height * 0.15f), r.Width - 2, r.Height * 0.7f);

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
