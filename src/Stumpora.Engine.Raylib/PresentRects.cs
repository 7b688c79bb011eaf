namespace Stumpora.Engine.Raylib;

/// <summary>
/// The parts of the window to show, from the parts a frame drew: every part shown costs a round
/// trip to the display server, so parts close together are shown as one rectangle when that
/// copies no more than a round trip's worth of pixels besides.
/// </summary>
public static class PresentRects
{
    /// <summary>About what one more round trip costs, in pixels copied instead.</summary>
    public const long PixelsPerRoundTrip = 64 * 1024;

    /// <summary>Writes into <paramref name="into"/> rectangles that cover every one of <paramref name="drawn"/>.</summary>
    public static void Merge(IReadOnlyList<PixelRect> drawn, List<PixelRect> into, long pixelsPerRoundTrip = PixelsPerRoundTrip)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var r in drawn)
        {
            if (r.Width > 0 && r.Height > 0)
            {
                into.Add(r);
            }
        }
        // The pair whose joining copies the fewest pixels besides, as long as that saves a round trip.
        while (into.Count > 1)
        {
            var best = (A: -1, B: -1, Extra: long.MaxValue);
            for (var a = 0; a < into.Count; a++)
            {
                for (var b = a + 1; b < into.Count; b++)
                {
                    var extra = Area(Union(into[a], into[b])) - Area(into[a]) - Area(into[b]) + Area(into[a].Intersect(into[b]));
                    if (extra < best.Extra)
                    {
                        best = (a, b, extra);
                    }
                }
            }
            if (best.Extra > pixelsPerRoundTrip)
            {
                return;
            }
            into[best.A] = Union(into[best.A], into[best.B]);
            into.RemoveAt(best.B);
        }
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }
}
