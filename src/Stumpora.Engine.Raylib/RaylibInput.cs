using System.Numerics;
using System.Text;
using Raylib_cs;
using Stumpora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

/// <summary>Mouse and keyboard of the window, read once per frame, the pointer in canvas units.</summary>
public sealed class RaylibInput : IInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _pressed = [];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerReleased { get; private set; }

    public float Wheel { get; private set; }

    public string TypedText { get; private set; } = "";

    public bool KeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>Whether anything came from the mouse or the keyboard since the last frame.</summary>
    internal bool Active { get; private set; }

    /// <summary>Takes the input raylib gathered since the last frame; the pointer through <paramref name="letterbox"/>.</summary>
    internal void Read(ViewTransform letterbox)
    {
        PointerPosition = letterbox.Inverse(RL.GetMousePosition());
        PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        // Wheel up (away from the player) zooms in, like spreading two fingers.
        Wheel = RL.GetMouseWheelMove();

        _pressed.Clear();
        foreach (var key in AllKeys)
        {
            var repeats = KeyMap.Repeats(key);
            foreach (var k in KeyMap.For(key))
            {
                if (RL.IsKeyPressed(k) || (repeats && RL.IsKeyPressedRepeat(k)))
                {
                    _pressed.Add(key);
                }
            }
        }

        var typed = new StringBuilder();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c >= 32 && Rune.IsValid(c))
            {
                typed.Append(new Rune(c).ToString());
            }
        }
        TypedText = typed.ToString();
        Active = PointerPressed || PointerDown || PointerReleased || Wheel != 0f || _pressed.Count > 0 || TypedText.Length > 0
            || RL.GetMouseDelta() != Vector2.Zero || RL.GetKeyPressed() != 0;
    }
}
