/*
 * Drives a UI root without a window. Each helper sets pointer, keys or text and then calls Frame,
 * which updates the root once and wipes the one-frame input. Pointer position and PointerDown
 * outlast a frame, so the helpers set them explicitly.
 */
using System.Numerics;
using Stumpora.Engine.Platform;
using Stumpora.Engine.UI;

namespace Stumpora.Engine.Tests.UI;

/// <summary>A root on a 540 x 1110 canvas with helpers that play one frame of input each.</summary>
internal sealed class UiHarness
{
    public UiRoot Root { get; } = new(new Vector2(540, 1110));

    public PointerInput Input { get; } = new();

    public void Frame(float seconds = 1f / 60f)
    {
        Root.Update(Input, seconds);
        Input.Reset();
    }

    public void Click(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        // Press and release fall in the same frame, so a click costs one update.
        Input.PointerPressed = Input.PointerReleased = true;
        Input.PointerDown = false;
        Frame();
    }

    /// <summary>
    /// Takes steps + hold + 2 frames, 8 by default: the press, the moves, the hold and the release.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, int hold = 0)
    {
        Input.PointerPosition = from;
        Input.PointerPressed = Input.PointerDown = true;
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Input.PointerDown = true;
            Frame();
        }
        for (var i = 0; i < hold; i++)
        {
            Input.PointerDown = true;
            Frame();
        }
        Input.PointerDown = false;
        Input.PointerReleased = true;
        Frame();
    }

    public void Press(Key key)
    {
        Input.Keys.Add(key);
        Frame();
    }

    public void Type(string text)
    {
        Input.TypedText = text;
        Frame();
    }
}
