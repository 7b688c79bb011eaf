/*
 * Stores position and size, computes edges and centre from them, and returns a new rectangle from
 * each operation, with no check for negative sizes.
 */
using System.Numerics;

namespace Stumpora.Engine.Drawing;

/// <summary>An axis-aligned rectangle in canvas units (y grows downwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public static Rect Centered(Vector2 center, float width, float height) =>
        new(center.X - (width / 2), center.Y - (height / 2), width, height);

    /// <summary>
    /// All four edges count as inside, so a point on the border of two touching rectangles is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    /// <summary>
    /// A negative amount shrinks it.
    /// </summary>
    public Rect Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    public Rect Offset(Vector2 by) => this with { X = X + by.X, Y = Y + by.Y };

    public Rect Scale(float factor) => Centered(Center, Width * factor, Height * factor);
}
