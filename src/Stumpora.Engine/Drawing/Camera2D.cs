using System.Numerics;

namespace Stumpora.Engine.Drawing;

/// <summary>
/// A 2D camera: the world point <see cref="Target"/> appears at the canvas point
/// <see cref="Offset"/>, magnified by <see cref="Zoom"/>.
/// </summary>
public readonly record struct Camera2D(Vector2 Target, Vector2 Offset, float Zoom)
{
    public Vector2 WorldToScreen(Vector2 world) => ((world - Target) * Zoom) + Offset;

    public Vector2 ScreenToWorld(Vector2 screen) => ((screen - Offset) / Zoom) + Target;
}
