using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>A small square picture (a profile photo) as pixels, drawn as a round face like the drawn avatars.</summary>
public sealed class Picture
{
    public Picture(int size, Rgba[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (size <= 0 || pixels.Length != size * size)
        {
            throw new ArgumentException("A picture is size by size pixels.", nameof(pixels));
        }
        Size = size;
        Pixels = pixels;
    }

    /// <summary>A blank picture: an opponent not known yet.</summary>
    public static Picture Blank() => new(1, [Rgba.Hex(0x3A4466)]);

    /// <summary>One colour only: drawn as a plain disc.</summary>
    public bool IsBlank => Size == 1;

    private readonly Dictionary<float, object> _keys = [];

    public int Size { get; }

    public Rgba[] Pixels { get; }

    /// <summary>Draws the picture cut to a circle of radius <paramref name="r"/> around <paramref name="o"/>.</summary>
    public void DrawFace(ICanvas c, Vector2 o, float r, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (IsBlank)
        {
            c.FillCircle(o, r, Pixels[0].Faded(opacity));
            Paint.LabelCentered(c, "?", o, r, Rgba.White.WithAlpha(0.6f * opacity));
        }
        else if (opacity >= 0.999f)
        {
            // Painted once into a cached picture (one per size, moved to where it is shown):
            // thousands of pixels are one draw afterwards.
            if (!_keys.TryGetValue(r, out var key))
            {
                _keys[r] = key = new object();
            }
            c.DrawCached(key, new Rect(0, 0, r * 2, r * 2), 1f, 0, cc => PaintPixels(cc, new Vector2(r, r), r, 1f), o - new Vector2(r, r));
        }
        else
        {
            PaintPixels(c, o, r, opacity);
        }
        if (!IsBlank)
        {
            // A soft rim hides the square pixels along the circle.
            c.FillRing(o, r - (r * 2 / Size), r + 1f, 0, 360, Rgba.White.WithAlpha(0.85f * opacity));
        }
    }

    private void PaintPixels(ICanvas c, Vector2 o, float r, float opacity)
    {
        var cell = r * 2 / Size;
        var start = o - new Vector2(r, r);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var centre = start + new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell);
                if (Vector2.DistanceSquared(centre, o) > r * r)
                {
                    continue;
                }
                var p = Pixels[(y * Size) + x];
                c.FillRect(new Rect(start.X + (x * cell), start.Y + (y * cell), cell + 0.5f, cell + 0.5f), p.Faded(opacity));
            }
        }
    }
}
