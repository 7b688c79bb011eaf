using System.Numerics;
using Raylib_cs;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib;

public sealed partial class RaylibCanvas
{
    private readonly AntialiasedMesh _mesh = new();
    private readonly List<Vector2> _outer = [];
    private readonly List<Vector2> _inner = [];

    // One window pixel in the units being drawn: the width over which edges fade.
    private float Feather => 1f / Current.Scale;

    private void FillConvexOutline(Rgba color)
    {
        _mesh.AddConvex(AsSpan(_outer), Feather);
        Emit(color);
    }

    private void FillBand(bool closed, Rgba color, bool fadeInner = true)
    {
        _mesh.AddBand(AsSpan(_outer), AsSpan(_inner), closed, Feather, fadeInner);
        Emit(color);
    }

    private void Emit(Rgba color)
    {
        var triangles = _mesh.Triangles;
        _outer.Clear();
        _inner.Clear();
        if (triangles.Count == 0 || color.A == 0)
        {
            _mesh.Clear();
            return;
        }
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Triangles);
        _lastAlpha = -1;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            var cross = Cross(b.Position - a.Position, c.Position - a.Position);
            if (cross == 0f)
            {
                continue;
            }
            // raylib culls triangles that run clockwise on screen.
            if (cross > 0f)
            {
                (b, c) = (c, b);
            }
            Vertex(a, color);
            Vertex(b, color);
            Vertex(c, color);
        }
        Rlgl.End();
        _mesh.Clear();
    }

    // The colour of the last vertex sent in this batch: most vertices share it, and each call
    // into the native library costs more than the vertex itself.
    private int _lastAlpha = -1;

    private void Vertex(MeshVertex v, Rgba color)
    {
        var alpha = (byte)MathF.Round(color.A * Math.Clamp(v.Coverage, 0f, 1f));
        if (alpha != _lastAlpha)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, alpha);
            _lastAlpha = alpha;
        }
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static ReadOnlySpan<Vector2> AsSpan(List<Vector2> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
}
