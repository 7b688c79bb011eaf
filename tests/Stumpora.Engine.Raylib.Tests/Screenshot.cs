/*
 * Reads a PNG into a managed pixel grid, so tests can ask about colours after the native image is
 * freed. Load is the only way to get an instance, and it fails the test on a missing, unreadable
 * or single-coloured picture. Matches and BrightPixels map canvas positions through the letterbox
 * given to Load, while DifferingShare compares raw pixels.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>A saved PNG read back, looked at in canvas units.</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Indexed [x, y], so dimension 0 is the width.
    /// </summary>
    private readonly Raylib_cs.Color[,] _pixels;
    private readonly ViewTransform _letterbox;

    private Screenshot(Raylib_cs.Color[,] pixels, ViewTransform letterbox)
    {
        _pixels = pixels;
        _letterbox = letterbox;
    }

    public Vector2 Size => new(_pixels.GetLength(0), _pixels.GetLength(1));

    public static Screenshot Load(string path, ViewTransform letterbox)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        Image image = RL.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a PNG");
            var pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (var x = 0; x < image.Width; x++)
            {
                for (var y = 0; y < image.Height; y++)
                {
                    pixels[x, y] = RL.GetImageColor(image, x, y);
                }
            }
            var first = pixels[0, 0];
            // Catches a blank frame, which could otherwise equal another blank one. Alpha is
            // ignored.
            Assert.False(pixels.Cast<Raylib_cs.Color>().All(c => c.R == first.R && c.G == first.G && c.B == first.B), "a single colour");
            return new Screenshot(pixels, letterbox);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public bool Matches(Vector2 at, Rgba expected, int tolerance = 24, bool windowPixel = false)
    {
        // With windowPixel the position is already in picture pixels and skips the letterbox.
        // Fractions are cut off, and a position outside the picture throws.
        var p = windowPixel ? at : _letterbox.Apply(at);
        var c = _pixels[(int)p.X, (int)p.Y];
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }

    public int BrightPixels(Rect canvasRect)
    {
        var r = _letterbox.Apply(canvasRect);
        var count = 0;
        for (var x = (int)r.X; x < (int)r.Right; x++)
        {
            for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            {
                var c = _pixels[x, y];
                // The channels add up to at most 765. Grey 200 gives exactly 600 and is not
                // counted, grey 201 is; pure yellow, at 510, is not.
                count += c.R + c.G + c.B > 600 ? 1 : 0;
            }
        }
        return count;
    }

    /// <summary>The share of pixels whose colour differs from <paramref name="other"/>'s by more than <paramref name="tolerance"/> in any channel.</summary>
    public double DifferingShare(Screenshot other, int tolerance)
    {
        // Zip pairs pixels by position and stops at the shorter sequence, so differing sizes would
        // give a meaningless share.
        Assert.Equal(Size, other.Size);
        var differing = 0;
        foreach (var (a, b) in _pixels.Cast<Raylib_cs.Color>().Zip(other._pixels.Cast<Raylib_cs.Color>()))
        {
            // The limit itself still counts as equal: with a tolerance of 2, 100 matches 102 but
            // not 103.
            differing += Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance ? 1 : 0;
        }
        return differing / (double)_pixels.Length;
    }
}
