using System.Numerics;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.UI;

// What the root calls when the pointer and keys reach an element.
public partial class UiElement
{
    /// <summary>Takes presses and clicks. The hit bubbles up to the nearest element that does.</summary>
    protected internal virtual bool HandlesPointer => false;

    /// <summary>Takes drags (sliders, scroll views). A drag that starts on a button goes to the scroll view around it.</summary>
    protected internal virtual bool HandlesDrag => false;

    /// <summary>Gets the keyboard when clicked (input fields).</summary>
    protected internal virtual bool IsFocusable => false;

    protected internal virtual void OnPointerDown(Vector2 point)
    {
    }

    protected internal virtual void OnPointerDrag(Vector2 point, Vector2 delta)
    {
    }

    /// <summary>The pointer was released; <paramref name="inside"/> when over this element still.</summary>
    protected internal virtual void OnPointerUp(Vector2 point, bool inside)
    {
    }

    /// <summary>Pressed and released on this element without dragging.</summary>
    protected internal virtual void OnClick(Vector2 point)
    {
    }

    /// <summary>A press ended without a click (a scroll view took the drag, or this element was hidden).</summary>
    protected internal virtual void OnPointerCancel()
    {
    }

    /// <summary>The wheel turned over this element; true when used (the wheel goes no further up).</summary>
    protected internal virtual bool OnScroll(float wheel) => false;

    /// <summary>A key went down with nothing focused; true when used. Escape and Enter run the element's actions.</summary>
    protected internal virtual bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Escape when EscapeAction is { } escape:
                escape();
                return true;
            case Key.Enter when EnterAction is { } enter:
                enter();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The keyboard of this frame, while focused.</summary>
    protected internal virtual void OnFocusedInput(IInput input)
    {
    }

    protected internal virtual void OnFocusChanged(bool focused)
    {
    }
}
