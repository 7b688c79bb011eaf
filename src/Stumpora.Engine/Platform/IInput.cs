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

    /// <summary>False while there is no pointer at all (a headless run nobody has clicked in): nothing to hit test.</summary>
    bool HasPointer => true;

    /// <summary>False when no key went down this frame, so the interface need not ask key by key.</summary>
    bool AnyKeyPressed => true;
}
