using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>
/// The usual arrangements of an element on a canvas of any shape (<see cref="UiElement.Arrange"/>):
/// filling the canvas, centred at a readable size, or at a place computed from the canvas.
/// </summary>
public static class UiPlace
{
    /// <summary>The element covers the whole canvas (screens, dimmed backgrounds of popups).</summary>
    public static T Fill<T>(this T element)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(element);
        element.Arrange = canvas => element.Rect = new Rect(0, 0, canvas.X, canvas.Y);
        return element;
    }

    /// <summary>
    /// The element keeps its size and sits in the middle of its parent, which must cover the
    /// canvas; one taller or wider than the canvas is scaled down to fit with a margin.
    /// </summary>
    public static T Centre<T>(this T element, float margin = 16f)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(element);
        var size = element.Rect.Size;
        element.Arrange = canvas =>
        {
            element.Rect = Stage.Centered(canvas, size);
            element.Scale = Stage.FitScale(canvas, size, margin);
        };
        return element;
    }

    /// <summary>The element takes the rectangle <paramref name="place"/> computes for the canvas.</summary>
    public static T At<T>(this T element, Func<Vector2, Rect> place)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(place);
        element.Arrange = canvas => element.Rect = place(canvas);
        return element;
    }

    /// <summary>
    /// A block of the portrait design: kept at its design place inside the 540 x 1110 design
    /// (centred on the canvas) in a portrait window, and at the place <paramref name="landscape"/>
    /// computes in a landscape one (the block's size as built, and its own scale).
    /// </summary>
    public static T Block<T>(this T element, Func<Vector2, Vector2> landscape, Func<Vector2, float>? scale = null)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(landscape);
        var design = element.Rect;
        element.Arrange = canvas =>
        {
            if (!Stage.IsLandscape(canvas))
            {
                element.Rect = design.Offset(Stage.PortraitOrigin(canvas));
                element.Scale = 1f;
                return;
            }
            // The element scales around its centre: place it so its scaled corner lands at the point.
            var k = scale?.Invoke(canvas) ?? 1f;
            var at = landscape(canvas) - (design.Size * (1f - k) / 2f);
            element.Rect = design with { X = at.X, Y = at.Y };
            element.Scale = k;
        };
        return element;
    }
}
