using System.Numerics;

namespace Stumpora.Engine.Drawing;

public static class Canvas
{
    /// <summary>The portrait logical canvas every scene is laid out on; the window letterboxes it.</summary>
    public static readonly Vector2 LogicalSize = new(540, 1110);
}
