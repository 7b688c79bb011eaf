/*
 * An immutable colour whose blends all go through Lerp and whose fractional channel results are
 * cut, not rounded, to bytes.
 */
namespace Stumpora.Engine.Drawing;

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>
    /// Each cast keeps the low eight bits: 0xFF8000 gives 255, 128, 0.
    /// </summary>
    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Replaces the alpha, with 1 as opaque; 0.5 gives 127.
    /// </summary>
    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * 255f, 0f, 255f) };

    /// <summary>This colour with its alpha multiplied by <paramref name="opacity"/>.</summary>
    public Rgba Faded(float opacity) => this with { A = (byte)Math.Clamp(A * opacity, 0f, 255f) };

    public Rgba Lerp(Rgba to, float t)
    {
        // Keeps each channel between its two ends, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            (byte)(R + ((to.R - R) * t)),
            (byte)(G + ((to.G - G) * t)),
            (byte)(B + ((to.B - B) * t)),
            (byte)(A + ((to.A - A) * t)));
    }

    /// <summary>
    /// The black target takes this colour's alpha, so blending leaves the opacity unchanged.
    /// </summary>
    public Rgba Darker(float amount) => Lerp(Black with { A = A }, amount);

    public Rgba Lighter(float amount) => Lerp(White with { A = A }, amount);
}
