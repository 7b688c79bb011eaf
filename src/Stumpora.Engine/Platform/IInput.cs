using System.Numerics;

namespace Stumpora.Engine.Platform;

/// <summary>Input of the current frame, with the pointer in logical canvas units.</summary>
public interface IInput
{
    Vector2 PointerPosition { get; }

    bool PointerPressed { get; }

    bool PointerDown { get; }

    bool PointerReleased { get; }

    /// <summary>Wheel movement this frame; positive zooms in (the pinch of a phone).</summary>
    float Wheel { get; }

    bool KeyPressed(Key key);

    /// <summary>Characters typed this frame, for input fields.</summary>
    string TypedText { get; }
}
