using System.Numerics;
using Raylib_cs;
using Stumpora.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

// Still layers are painted once into textures and shown as one quad each: on a software
// renderer, rebuilding hundreds of small meshes a frame costs more than the picture.
public sealed partial class RaylibCanvas
{
    // A picture nobody drew for this many frames belongs to a view that is gone.
    private const int IdleFramesBeforeRelease = 120;
    private const int MaxPictureSide = 4096;
    private const int MostOutlinePoints = 32;
    private const float MaxDetailScale = 2.25f;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<object, CachedPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _idle = [];
    private readonly InkExtent _ink = new();
    private Stack<PixelRect> _windowClips = new();
    private bool _painting;
    private ViewTransform _pictureTransform = ViewTransform.Identity;
    private long _frame;

    /// <summary>How many times a cached picture was painted since the window opened.</summary>
    public int Repaints { get; private set; }

    public void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset = default) =>
        DrawCached(key, bounds, detail, version, paint, offset, opaque: false, solid: default);

    public void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, ReadOnlySpan<Vector2> solid) =>
        DrawCached(key, bounds, detail, version, paint, Vector2.Zero, opaque: false, solid);

    public void KeepCached(object key)
    {
        if (_pictures.TryGetValue(key, out var picture))
        {
            picture.LastUsed = _frame;
        }
    }

    public void DrawBackdrop(object key, int version, Action<ICanvas> paint) =>
        DrawCached(key, new Rect(0, 0, Size.X, Size.Y), 1, version, paint, Vector2.Zero, opaque: true, solid: default);

    private void DrawCached(object key, Rect bounds, float detail, int version, Action<ICanvas> paint, Vector2 offset, bool opaque, ReadOnlySpan<Vector2> solid)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        if (_painting)
        {
            throw new InvalidOperationException("A cached picture cannot draw another one.");
        }
        if (bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return;
        }
        _print.Add(opaque ? 18 : 17).AddIdentity(key).Add(bounds).Add(detail).Add(version).Add(offset);
        if (_silent)
        {
            if (_pictures.TryGetValue(key, out var kept))
            {
                kept.LastUsed = _frame;
            }
            return;
        }
        // Extra detail for a camera's close-up is capped in pixels a unit (never under the window's
        // own scale): on a large window a close-up picture would otherwise cost tens of megabytes.
        var scale = Math.Min(_base.Scale * Math.Clamp(detail, 0.25f, 8f), Math.Max(_base.Scale, MaxDetailScale));
        // Pictures shown at the scale they were painted at keep the window's pixel grid.
        var aligned = !_cameraActive && scale == Current.Scale;
        var fraction = aligned ? Current.Translation - Floor(Current.Translation) : Vector2.Zero;
        if (!_pictures.TryGetValue(key, out var picture))
        {
            picture = new CachedPicture();
            _pictures.Add(key, picture);
        }
        picture.LastUsed = _frame;
        if (!picture.Painted || picture.Version != version || picture.Bounds != bounds || picture.Scale != scale || picture.Fraction != fraction)
        {
            Repaint(picture, bounds, scale, fraction, version, paint);
        }
        var shift = aligned ? Round(offset * Current.Scale) / Current.Scale : offset;
        if (!Recording)
        {
            ShowPicture(picture, shift, aligned, opaque);
            return;
        }
        var texture = picture.Texture.Texture;
        var area = new Rect((-picture.Origin.X / picture.Scale) + shift.X, (-picture.Origin.Y / picture.Scale) + shift.Y, texture.Width / picture.Scale, texture.Height / picture.Scale);
        if (Begin(DrawKind.Picture, area, 0, out var command))
        {
            command.Picture = picture;
            command.A = shift;
            command.Start = (aligned ? 1 : 0) | (opaque ? 2 : 0);
            if (opaque)
            {
                command.Covers = Inside(Current.Apply(bounds.Offset(shift))).Intersect(command.Clip);
            }
            AddHole(ref command, solid, shift, picture.Scale, Current.Apply(area));
            // A see-through picture changes nothing where it was not painted: the tiles of its
            // empty corners are not its own (an opaque one writes every pixel of its box).
            Span<Vector2> outline = stackalloc Vector2[!opaque && picture.Ink is { Length: <= MostOutlinePoints } ink ? ink.Length : 0];
            for (var i = 0; i < outline.Length; i++)
            {
                outline[i] = Current.Apply(area.Position + (picture.Ink![i] / picture.Scale));
            }
            Push(command, outline);
        }
    }

    // The solid part of a picture as the window shows it, drawn in from its edges by what its
    // faded edge and the filter's reach may leave less than opaque.
    private void AddHole(ref DrawCommand command, ReadOnlySpan<Vector2> solid, Vector2 shift, float pictureScale, Rect pictureArea)
    {
        if (solid.Length is < 3 or > Uncovered.MostPoints - 4)
        {
            return;
        }
        Span<Vector2> window = stackalloc Vector2[Uncovered.MostPoints];
        for (var i = 0; i < solid.Length; i++)
        {
            window[i] = Current.Apply(solid[i] + shift);
        }
        // Only what the picture shows, inside its clip, covers anything.
        var clip = command.Clip;
        var x = MathF.Max(clip.X, pictureArea.X);
        var y = MathF.Max(clip.Y, pictureArea.Y);
        var shown = new Rect(x, y, MathF.Min(clip.Right, pictureArea.Right) - x, MathF.Min(clip.Bottom, pictureArea.Bottom) - y);
        Span<Vector2> inside = stackalloc Vector2[Uncovered.MostPoints];
        var kept = Uncovered.Clip(window[..solid.Length], shown, inside);
        var texel = Current.Scale / pictureScale;
        Span<Vector2> hole = stackalloc Vector2[Uncovered.MostPoints];
        var count = kept == 0 ? 0 : Uncovered.Shrink(inside[..kept], (1.5f * texel) + 1f, hole);
        if (count == 0)
        {
            return;
        }
        command.HoleStart = _points.Count;
        command.HoleCount = count;
        foreach (var p in hole[..count])
        {
            _points.Add(p);
        }
    }

    // The whole window pixels inside a rectangle of them (a hair's error allowed).
    private static PixelRect Inside(Rect window)
    {
        var x = (int)MathF.Ceiling(window.X - 0.01f);
        var y = (int)MathF.Ceiling(window.Y - 0.01f);
        var right = (int)MathF.Floor(window.Right + 0.01f);
        var bottom = (int)MathF.Floor(window.Bottom + 0.01f);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    // Drawn around a hole (in the units being drawn), only the parts of the picture inside
    // within are drawn that the hole leaves.
    private static float ShowPicture(CachedPicture picture, Vector2 shift, bool aligned, bool opaque, ReadOnlySpan<Vector2> hole = default, Rect within = default)
    {
        var drawn = 0f;
        var texture = picture.Texture.Texture;
        var size = new Vector2(texture.Width, texture.Height) / picture.Scale;
        var topLeft = (-picture.Origin / picture.Scale) + shift;
        // Shown pixel for pixel, the nearest texel is the exact one and the cheapest to fetch.
        var filter = aligned ? TextureFilter.Point : TextureFilter.Bilinear;
        if (picture.Filter != filter)
        {
            RL.SetTextureFilter(texture, filter);
            picture.Filter = filter;
        }
        // The texture holds premultiplied colour; render textures are stored bottom row first.
        // An opaque picture replaces what is under it: no blending, so no pixel is read back.
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        else
        {
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        if (hole.IsEmpty && picture.Ink is { } ink)
        {
            DrawInk(texture, topLeft, picture.Scale, ink);
        }
        else if (hole.IsEmpty)
        {
            RL.DrawTexturePro(
                texture,
                new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y),
                Vector2.Zero,
                0f,
                Color.White);
        }
        else
        {
            drawn = DrawAround(texture, new Rect(topLeft.X, topLeft.Y, size.X, size.Y), hole, within);
        }
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            RL.EndBlendMode();
        }
        return drawn;
    }

    // Only the part of the picture its paint reached, as a fan of triangles over the texture.
    private static void DrawInk(Texture2D texture, Vector2 topLeft, float scale, Vector2[] ink)
    {
        if (ink.Length < 3)
        {
            return;
        }
        // raylib draws triangles that run counter-clockwise on screen (y down).
        var backwards = Uncovered.SignedArea(ink) > 0;
        // A new mode starts a draw with the default texture: the texture is set after it.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 1; i + 1 < ink.Length; i++)
        {
            InkVertex(texture, topLeft, scale, ink[0]);
            InkVertex(texture, topLeft, scale, ink[backwards ? i + 1 : i]);
            InkVertex(texture, topLeft, scale, ink[backwards ? i : i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void InkVertex(Texture2D texture, Vector2 topLeft, float scale, Vector2 texel)
    {
        // Render textures are stored bottom row first.
        Rlgl.TexCoord2f(texel.X / texture.Width, 1f - (texel.Y / texture.Height));
        var at = topLeft + (texel / scale);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    // What a polygon inside a picture may touch: its own outline, not its box, with its faded edge.
    private void NoteInk(ReadOnlySpan<Vector2> local)
    {
        Span<Vector2> texels = local.Length <= 64 ? stackalloc Vector2[local.Length] : new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            texels[i] = Current.Apply(local[i]);
        }
        _ink.Add(texels, EdgePixels + 1);
    }

    // What a draw inside a picture may touch, in the picture's pixels, with its faded edge.
    private void NoteInk(Rect local, float margin)
    {
        var box = Current.Apply(local.Inflate(margin));
        _ink.Add(box.Inflate(EdgePixels));
    }

    // The picture's quads outside the hole, mapped onto the texture as the whole picture is.
    private static float DrawAround(Texture2D texture, Rect picture, ReadOnlySpan<Vector2> hole, Rect within)
    {
        var x = MathF.Max(picture.X, within.X);
        var y = MathF.Max(picture.Y, within.Y);
        var rect = new Rect(x, y, MathF.Min(picture.Right, within.Right) - x, MathF.Min(picture.Bottom, within.Bottom) - y);
        Span<Vector2> quads = stackalloc Vector2[Uncovered.MostQuads * 4];
        var count = Uncovered.Pieces(rect, hole, quads);
        if (count == 0)
        {
            return 0f;
        }
        var area = 0f;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var p in quads[..(count * 4)])
        {
            // Render textures are stored bottom row first.
            Rlgl.TexCoord2f((p.X - picture.X) / picture.Width, 1f - ((p.Y - picture.Y) / picture.Height));
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        for (var q = 0; q < count; q++)
        {
            area += Uncovered.Area(quads.Slice(q * 4, 4));
        }
        return area;
    }

    private void Repaint(CachedPicture picture, Rect bounds, float scale, Vector2 fraction, int version, Action<ICanvas> paint)
    {
        // A picture too large for a texture is painted coarser rather than not at all.
        var longest = MathF.Max(bounds.Width, bounds.Height) * scale;
        if (longest > MaxPictureSide - 4)
        {
            scale *= (MaxPictureSide - 4) / longest;
            fraction = Vector2.Zero;
        }
        // One spare pixel on each side holds the faded edges of shapes on the bounds.
        var first = Floor((bounds.Position * scale) + fraction) - Vector2.One;
        var last = Ceiling(((bounds.Position + bounds.Size) * scale) + fraction) + Vector2.One;
        var width = (int)(last.X - first.X);
        var height = (int)(last.Y - first.Y);
        if (!picture.Painted || picture.Texture.Texture.Width != width || picture.Texture.Texture.Height != height)
        {
            if (picture.Painted)
            {
                RL.UnloadRenderTexture(picture.Texture);
            }
            picture.Texture = ColorTarget.Load(width, height);
            RL.SetTextureFilter(picture.Texture.Texture, TextureFilter.Bilinear);
            picture.Filter = TextureFilter.Bilinear;
        }
        picture.Painted = true;
        picture.Version = version;
        picture.Bounds = bounds;
        picture.Scale = scale;
        picture.Fraction = fraction;
        picture.Origin = fraction - first;
        picture.Serial++;
        Repaints++;
        PaintInto(picture, paint);
    }

    private void PaintInto(CachedPicture picture, Action<ICanvas> paint)
    {
        var window = _window;
        var print = _print.Value;
        var current = Current;
        var inFrame = _inFrame;
        var camera = _cameraActive;
        if (inFrame)
        {
            SetScissor(null);
            RL.EndMode2D();
        }
        (_windowClips, _clips) = (_clips, _windowClips);
        _clips.Clear();
        RL.BeginTextureMode(picture.Texture);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual while alpha adds up, which leaves the picture premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        _painting = true;
        _inFrame = true;
        _cameraActive = false;
        _window = new Vector2(picture.Texture.Texture.Width, picture.Texture.Texture.Height);
        try
        {
            _pictureTransform = new ViewTransform(picture.Scale, picture.Origin);
            Apply(_pictureTransform);
            _ink.Reset();
            paint(this);
            picture.Ink = _ink.Outline(picture.Texture.Texture.Width, picture.Texture.Texture.Height);
        }
        finally
        {
            _clips.Clear();
            SetScissor(null);
            RL.EndMode2D();
            RL.EndBlendMode();
            RL.EndTextureMode();
            (_windowClips, _clips) = (_clips, _windowClips);
            _painting = false;
            _print.Restore(print);
            _inFrame = inFrame;
            _cameraActive = camera;
            _window = window;
            Apply(current);
            if (inFrame && _clips.Count > 0)
            {
                Scissor(_clips.Peek());
            }
        }
    }

    // Called at the end of each frame: frees the textures of pictures no view draws any more.
    private void ReleaseIdlePictures()
    {
        _frame++;
        foreach (var (key, picture) in _pictures)
        {
            if (_frame - picture.LastUsed > IdleFramesBeforeRelease)
            {
                _idle.Add(key);
            }
        }
        foreach (var key in _idle)
        {
            Release(_pictures[key]);
            _pictures.Remove(key);
        }
        _idle.Clear();
    }

    private void ReleasePictures()
    {
        foreach (var picture in _pictures.Values)
        {
            Release(picture);
        }
        _pictures.Clear();
    }

    private static void Release(CachedPicture picture)
    {
        if (picture.Painted && RL.IsWindowReady())
        {
            RL.UnloadRenderTexture(picture.Texture);
        }
        picture.Painted = false;
    }

    private static Vector2 Floor(Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));

    private static Vector2 Ceiling(Vector2 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
