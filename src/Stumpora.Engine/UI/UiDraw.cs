using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>Drawing pieces the interface shares: rounded gradients and soft shadows.</summary>
public static class UiDraw
{
    /// <summary>A rounded rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void RoundedGradient(ICanvas canvas, Rect rect, float radius, Rgba top, Rgba bottom)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var r = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        if (r <= 0.5f)
        {
            canvas.FillRectGradient(rect, top, bottom);
            return;
        }
        if (top.A < 255 || bottom.A < 255)
        {
            // Overlapping pieces would show through each other: see-through faces are drawn flat.
            canvas.FillRoundedRect(rect, r, top.Lerp(bottom, 0.5f));
            return;
        }
        // The canvas has no rounded gradient: four corner discs, then two side columns and a centre
        // column over them, so each flat disc shows only in its own corner.
        var upper = top.Lerp(bottom, r / rect.Height);
        var lower = top.Lerp(bottom, 1f - (r / rect.Height));
        canvas.FillCircle(new Vector2(rect.X + r, rect.Y + r), r, upper);
        canvas.FillCircle(new Vector2(rect.Right - r, rect.Y + r), r, upper);
        canvas.FillCircle(new Vector2(rect.X + r, rect.Bottom - r), r, lower);
        canvas.FillCircle(new Vector2(rect.Right - r, rect.Bottom - r), r, lower);
        canvas.FillRectGradient(new Rect(rect.X, rect.Y + r, r, rect.Height - (2 * r)), upper, lower);
        canvas.FillRectGradient(new Rect(rect.Right - r, rect.Y + r, r, rect.Height - (2 * r)), upper, lower);
        canvas.FillRectGradient(new Rect(rect.X + r, rect.Y, rect.Width - (2 * r), rect.Height), top, bottom);
    }

    /// <summary>A soft drop shadow: two offset layers, the outer one fainter.</summary>
    public static void Shadow(ICanvas canvas, Rect rect, float radius, float offset, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.FillRoundedRect(rect.Offset(new Vector2(0, offset)).Inflate(offset * 0.35f), radius + (offset * 0.35f), color.Faded(0.45f));
        canvas.FillRoundedRect(rect.Offset(new Vector2(0, offset)), radius, color);
    }
}
