using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// The die: an ivory cube seen in three dimensions, its faces shaded by one light from the top
/// left, at rest (the face up towards the player, a little of the top and a side in view) or
/// tumbling through the air.
/// </summary>
public static class DieArt
{
    private static readonly Rgba Ivory = Rgba.Hex(0xFBF8F0);
    private static readonly Rgba Pip = Rgba.Hex(0x1B1F2E);
    private static readonly Rgba PipOne = Rgba.Hex(0xD32F2F);
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, -0.65f, 0.62f));

    // Pip positions per face on a -1..1 square.
    private static readonly Vector2[][] Pips =
    [
        [new(0, 0)],
        [new(-0.5f, -0.5f), new(0.5f, 0.5f)],
        [new(-0.5f, -0.5f), new(0, 0), new(0.5f, 0.5f)],
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f)],
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0), new(-0.5f, 0.5f), new(0.5f, 0.5f)],
        [new(-0.5f, -0.55f), new(0.5f, -0.55f), new(-0.5f, 0), new(0.5f, 0), new(-0.5f, 0.55f), new(0.5f, 0.55f)],
    ];

    // The cube's faces in its own frame (z towards the player, y down the screen): the value on
    // each, its outward normal and the two axes its pips are laid along. Opposite faces add to 7.
    private static readonly (int Value, Vector3 Normal, Vector3 U, Vector3 V)[] Sides =
    [
        (1, new(0, 0, 1), new(1, 0, 0), new(0, 1, 0)),
        (6, new(0, 0, -1), new(-1, 0, 0), new(0, 1, 0)),
        (2, new(1, 0, 0), new(0, 0, -1), new(0, 1, 0)),
        (5, new(-1, 0, 0), new(0, 0, 1), new(0, 1, 0)),
        (3, new(0, -1, 0), new(1, 0, 0), new(0, 0, 1)),
        (4, new(0, 1, 0), new(1, 0, 0), new(0, 0, -1)),
    ];

    // At rest the die leans back and turns a little, so its top and right side catch the light.
    private static readonly Quaternion RestTilt =
        Quaternion.CreateFromYawPitchRoll(-0.32f, -0.38f, 0f);

    /// <summary>A die at rest showing <paramref name="face"/> (1..6) to the player; <paramref name="half"/> is half its width.</summary>
    public static void Resting(ICanvas c, int face, Vector2 o, float half, float opacity = 1f)
    {
        Shadow(c, o, half, 0f, opacity);
        Cube(c, o, half, RestTilt * FaceUp(face), opacity);
    }

    /// <summary>A die in the air, turned by <paramref name="angle"/> radians about a slanted axis from its rest showing <paramref name="face"/>.</summary>
    public static void Tumbling(ICanvas c, int face, Vector2 o, float half, float angle, float opacity = 1f)
    {
        Shadow(c, o, half, 0.5f, opacity);
        Cube(c, o, half, Spin(angle) * RestTilt * FaceUp(face), opacity);
    }

    /// <summary>
    /// A die thrown and landing: <paramref name="t"/> runs 0..1 over the roll. It bounces three
    /// times lower each time, spinning slower, squashes a little where it lands, and comes to
    /// rest showing <paramref name="face"/>.
    /// </summary>
    public static void Rolling(ICanvas c, int face, Vector2 ground, float half, float t, float opacity = 1f)
    {
        t = Math.Clamp(t, 0f, 1f);
        var (height, squash) = Bounce(t);
        var lift = height * half * 1.6f;
        Shadow(c, ground, half, height, opacity);
        // The spin slows to nothing as the die settles, so the last frame is its rest.
        var left = 1 - t;
        var turn = Spin(left * left * 14f);
        var at = ground - new Vector2(0, lift);
        Cube(c, at, half, turn * RestTilt * FaceUp(face), opacity, squash);
    }

    /// <summary>How high the die is (0 on the ground, 1 at the first top) and how squashed, at <paramref name="t"/> of a roll.</summary>
    public static (float Height, float Squash) Bounce(float t)
    {
        // Three arcs, each half as long and a third as high as the one before.
        ReadOnlySpan<float> ends = [0.5f, 0.8f, 0.95f];
        var start = 0f;
        var top = 1f;
        for (var i = 0; i < ends.Length; i++)
        {
            if (t < ends[i])
            {
                var k = (t - start) / (ends[i] - start);
                var height = top * 4 * k * (1 - k);
                // Flattened for a moment either side of a landing.
                var squash = k < 0.12f || k > 0.88f ? 0.9f : 1f;
                return (height, i == 0 && k < 0.12f ? 1f : squash);
            }
            start = ends[i];
            top /= 3f;
        }
        return (0f, 1f);
    }

    private static Quaternion Spin(float angle) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.6f, 1f, 0.35f)), angle);

    // The turn that brings the side with this value to face the player.
    private static Quaternion FaceUp(int face)
    {
        var normal = Sides.First(s => s.Value == Math.Clamp(face, 1, 6)).Normal;
        var forward = Vector3.UnitZ;
        var dot = Vector3.Dot(normal, forward);
        if (dot > 0.999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(normal, forward)), MathF.Acos(dot));
    }

    private static void Shadow(ICanvas c, Vector2 ground, float half, float height, float opacity)
    {
        var spread = 1 - (0.45f * Math.Clamp(height, 0, 1));
        c.FillEllipse(ground + new Vector2(0, half * 1.25f), half * 1.1f * spread, half * 0.26f * spread, Rgba.Black.WithAlpha(0.3f * opacity * spread));
    }

    private static void Cube(ICanvas c, Vector2 o, float half, Quaternion turn, float opacity, float squash = 1f)
    {
        // A cube of side 2s spans about 1.5 s across when turned, so s keeps the die inside its half-width.
        var s = half * 0.78f;
        var scale = new Vector2(2 - squash, squash);
        Span<Vector2> quad = stackalloc Vector2[4];
        Span<Vector2> pip = stackalloc Vector2[10];
        foreach (var (value, normal, u, v) in Sides)
        {
            var n = Vector3.Transform(normal, turn);
            if (n.Z <= 0.02f)
            {
                continue;
            }
            var centre = n;
            var du = Vector3.Transform(u, turn);
            var dv = Vector3.Transform(v, turn);
            Vector2 Project(Vector3 p) => o + (new Vector2(p.X, p.Y) * s * scale);
            quad[0] = Project(centre - du - dv);
            quad[1] = Project(centre + du - dv);
            quad[2] = Project(centre + du + dv);
            quad[3] = Project(centre - du + dv);
            var light = 0.7f + (0.3f * Math.Max(0f, Vector3.Dot(n, Light)));
            // Edges lean away from the player darker: the face reads as a plane, not a sticker.
            var face = Ivory.Darker(1 - light);
            c.FillPolygon(quad, face.Darker(0.12f).Faded(opacity));
            for (var k = 0; k < 4; k++)
            {
                quad[k] = Vector2.Lerp(Project(centre), quad[k], 0.9f);
            }
            c.FillPolygon(quad, face.Faded(opacity));
            var ink = (value == 1 ? PipOne : Pip).Darker(0.25f * (1 - n.Z));
            var r = value == 1 ? 0.27f : 0.17f;
            foreach (var p in Pips[value - 1])
            {
                var at = centre + (du * p.X * 0.95f) + (dv * p.Y * 0.95f);
                for (var k = 0; k < pip.Length; k++)
                {
                    var a = k * MathF.Tau / pip.Length;
                    pip[k] = Project(at + (du * MathF.Cos(a) * r) + (dv * MathF.Sin(a) * r));
                }
                c.FillPolygon(pip, ink.Faded(opacity * Math.Clamp(n.Z * 3, 0, 1)));
            }
        }
    }
}
