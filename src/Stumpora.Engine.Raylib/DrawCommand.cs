using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// One draw call of a frame, kept until the frame ends so that only the parts of the window
/// that changed are drawn: its arguments, the transform and clip it was made under, the window
/// pixels it may touch and a digest of it all.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public ViewTransform Transform;
    public PixelRect Clip;
    public PixelRect Bounds;
    /// <summary>The window pixels it surely fills with opaque colour (empty for most): what was drawn there before it is hidden.</summary>
    public PixelRect Covers;
    public ulong Hash;
    public Rect Rect;
    public Vector2 A;
    public Vector2 B;
    public Vector2 C;
    public float F0;
    public float F1;
    public float F2;
    public float F3;
    public Rgba Color;
    public Rgba Color2;
    /// <summary>The first point in the frame's point list (a polygon), or the text's alignment and face.</summary>
    public int Start;
    public int Count;
    public string? Text;
    public CachedPicture? Picture;
    /// <summary>A picture's solid part (window pixels, in the frame's point list): what was drawn before it there is hidden.</summary>
    public int HoleStart;
    public int HoleCount;
}
