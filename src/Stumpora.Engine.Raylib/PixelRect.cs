using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>A rectangle of whole window pixels, as a scissor needs it.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The smallest pixel rectangle covering <paramref name="rect"/>.</summary>
    public static PixelRect Covering(Rect rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        var right = (int)MathF.Ceiling(rect.Right);
        var bottom = (int)MathF.Ceiling(rect.Bottom);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
