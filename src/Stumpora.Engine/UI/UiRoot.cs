using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>
/// The top of an interface tree. Once per frame <see cref="Update"/> reads the input: only the
/// top-most active element under the pointer gets it (bubbling up to the nearest element that
/// takes presses), the focused field gets the keyboard, and otherwise keys go to the top-most
/// element that uses them. <see cref="Draw"/> draws the tree in order.
/// </summary>
public sealed partial class UiRoot : UiElement
{
    /// <summary>Canvas units the pointer may move while held before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    public UiRoot(Vector2 size)
        : base(new Rect(0, 0, size.X, size.Y))
    {
    }

    public UiRoot()
        : this(Canvas.LogicalSize)
    {
    }

    /// <summary>The canvas size the tree was last arranged for.</summary>
    public Vector2 ArrangedFor { get; private set; }

    /// <summary>
    /// Arranges the tree for a canvas of <paramref name="canvas"/> units when that differs from
    /// the last time (or <paramref name="force"/>: elements were added since).
    /// </summary>
    public void ArrangeFor(Vector2 canvas, bool force = false)
    {
        if (!force && canvas == ArrangedFor)
        {
            return;
        }
        ArrangedFor = canvas;
        Rect = new Rect(0, 0, canvas.X, canvas.Y);
        ArrangeTree(canvas);
    }

    /// <summary>The element that would take a click now.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>The element holding the pointer since it went down.</summary>
    public UiElement? Pressed { get; private set; }

    /// <summary>The element that gets typed text.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>Draws the whole tree.</summary>
    public void Draw(ICanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        DrawTree(canvas, UiTransform.Identity, 1f);
    }

    /// <summary>Gives the keyboard to <paramref name="element"/> (null: to nobody).</summary>
    public void Focus(UiElement? element)
    {
        if (element is not null && (!element.IsFocusable || !ReferenceEquals(element.Root, this)))
        {
            element = null;
        }
        if (ReferenceEquals(element, Focused))
        {
            return;
        }
        var old = Focused;
        Focused = element;
        old?.OnFocusChanged(false);
        element?.OnFocusChanged(true);
    }

    /// <summary>The top-most active element that catches the pointer at <paramref name="point"/>.</summary>
    public UiElement? HitTest(Vector2 point) => Hit(this, UiTransform.Identity, 1f, point, null);

    private static UiElement? Hit(UiElement element, UiTransform parent, float parentOpacity, Vector2 point, UiElement? best)
    {
        if (!element.active || element.IsDestroyed)
        {
            return best;
        }
        var transform = parent.Child(element.Rect, element.Scale);
        var opacity = parentOpacity * element.Opacity;
        // Faded-out or collapsed elements are gone for the pointer too.
        if (opacity <= 0f || transform.Scale <= 0f)
        {
            return best;
        }
        var inside = transform.RectOf(element.Rect.Size).Contains(point);
        if (element.raycastTarget && inside && element.AcceptsPoint(point))
        {
            best = element;
        }
        if (element.ClipsChildren && !inside)
        {
            return best;
        }
        var children = element.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            best = Hit(children[i], transform, opacity, point, best);
        }
        return best;
    }

    private static UiElement? PointerReceiver(UiElement? hit)
    {
        for (var at = hit; at is not null; at = at.Parent)
        {
            if (at.HandlesPointer)
            {
                return at;
            }
        }
        return null;
    }

    private static UiElement? DragReceiver(UiElement? from)
    {
        for (var at = from; at is not null; at = at.Parent)
        {
            if (at.HandlesDrag)
            {
                return at;
            }
        }
        return null;
    }
}
