using System.Numerics;
using Raylib_cs;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

/// <summary>A still layer painted into a texture, and what it was painted for.</summary>
internal sealed class CachedPicture
{
    public RenderTexture2D Texture;

    public int Version { get; set; }

    public Rect Bounds { get; set; }

    /// <summary>Texture pixels per unit of <see cref="Bounds"/>.</summary>
    public float Scale { get; set; }

    /// <summary>The sub-pixel part of the window transform it was painted for (zero under a camera).</summary>
    public Vector2 Fraction { get; set; }

    /// <summary>Where the units' origin lies in the texture, in texture pixels.</summary>
    public Vector2 Origin { get; set; }

    public long LastUsed { get; set; }

    /// <summary>How many times it was painted: a new painting changes what it shows.</summary>
    public int Serial { get; set; }

    public bool Painted { get; set; }

    /// <summary>Where the paint put anything (texture pixels, convex), or null for all of it.</summary>
    public Vector2[]? Ink { get; set; }

    /// <summary>The filter the texture samples with: nearest while it is shown pixel for pixel.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
}
