using System.Numerics;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Tests.UI;

/// <summary>Input a test sets frame by frame, with a pointer that can be held and dragged.</summary>
internal sealed class PointerInput : IInput
{
    public Vector2 PointerPosition { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerReleased { get; set; }

    public float Wheel { get; set; }

    public string TypedText { get; set; } = "";

    public HashSet<Key> Keys { get; } = [];

    public bool KeyPressed(Key key) => Keys.Contains(key);

    /// <summary>Clears what only lasts one frame.</summary>
    public void Reset()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        TypedText = "";
        Keys.Clear();
    }
}
