using System.Globalization;
using System.Numerics;

namespace Stumpora.Engine.Raylib;

/// <summary>Where the window was and how large, kept between runs as one line of text.</summary>
public readonly record struct WindowPlace(Vector2 Position, Vector2 Size)
{
    /// <summary>"x y width height" in whole pixels.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)Position.X} {(int)Position.Y} {(int)Size.X} {(int)Size.Y}");

    /// <summary>The place written by <see cref="ToString"/>; null for anything else (a damaged or foreign value).</summary>
    public static WindowPlace? Parse(string? text)
    {
        var parts = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            return null;
        }
        var n = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }
        if (n[2] < 200 || n[3] < 200 || n[2] > 16384 || n[3] > 16384)
        {
            return null;
        }
        return new WindowPlace(new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
    }

    /// <summary>Whether enough of the window's title bar lies on the monitor to grab it again.</summary>
    public static bool Visible(WindowPlace place, Vector2 monitorOrigin, Vector2 monitorSize)
    {
        var left = MathF.Max(place.Position.X, monitorOrigin.X);
        var right = MathF.Min(place.Position.X + place.Size.X, monitorOrigin.X + monitorSize.X);
        var top = place.Position.Y;
        return right - left >= 100 && top >= monitorOrigin.Y && top <= monitorOrigin.Y + monitorSize.Y - 40
            && place.Size.X <= monitorSize.X && place.Size.Y <= monitorSize.Y;
    }
}
