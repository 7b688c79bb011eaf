namespace Stumpora.Engine.Raylib;

/// <summary>What a recorded draw command draws.</summary>
internal enum DrawKind : byte
{
    Clear,
    Rect,
    Gradient,
    RoundedRect,
    StrokeRoundedRect,
    Circle,
    Ring,
    Ellipse,
    Line,
    Triangle,
    Polygon,
    Text,
    Picture,
}
