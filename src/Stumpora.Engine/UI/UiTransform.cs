using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>Where an element's own space lands on the canvas: canvas = local * Scale + Offset.</summary>
internal readonly record struct UiTransform(Vector2 Offset, float Scale)
{
    public static readonly UiTransform Identity = new(Vector2.Zero, 1f);

    public Vector2 Apply(Vector2 local) => (local * Scale) + Offset;

    /// <summary>The space of a child laid out at <paramref name="rect"/> and scaled by <paramref name="scale"/> around its centre.</summary>
    public UiTransform Child(Rect rect, float scale)
    {
        var centre = rect.Center;
        return new UiTransform(Apply(centre + ((rect.Position - centre) * scale)), Scale * scale);
    }

    public Rect RectOf(Vector2 size) => new(Offset.X, Offset.Y, size.X * Scale, size.Y * Scale);
}
