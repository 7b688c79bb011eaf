/*
 * Draws one fixed scene through an ICanvas, from top to bottom: filled shapes, outlines, rings,
 * lines, a camera view, nested clips and text. Positions are literal numbers and the main colours
 * are public fields, so a check can look up a pixel and compare it with the same value. Calls run
 * in painting order, and where shapes overlap the later one covers the earlier.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.Raylib.Tests;

/// <summary>A sample of every drawing operation at known places, to check by pixel and by eye.</summary>
internal static class CanvasDemo
{
    public static readonly Rgba Background = new(24, 34, 64);
    public static readonly Rgba Red = new(220, 40, 40);
    public static readonly Rgba Green = new(40, 200, 70);
    public static readonly Rgba Blue = new(50, 110, 240);
    public static readonly Rgba Orange = new(250, 150, 30);
    public static readonly Rgba GradientTop = new(250, 240, 200);
    public static readonly Rgba GradientBottom = new(40, 20, 90);
    public static readonly Rgba Pink = new(250, 80, 170);
    public static readonly Rgba Magenta = new(230, 0, 230);
    public static readonly Rgba Cyan = new(0, 220, 230);
    public static readonly Rgba Lime = new(170, 250, 0);

    public static void Draw(ICanvas canvas)
    {
        canvas.Clear(Background);

        // The same shapes in both windings.
        canvas.FillTriangle(new(30, 30), new(130, 30), new(80, 150), Red);
        // With y growing downwards the first triangle runs clockwise and this one
        // counter-clockwise. A renderer that drops one winding would lose one of the two.
        canvas.FillTriangle(new(210, 150), new(260, 30), new(160, 30), Green);
        canvas.FillPolygon(Hexagon(new(340, 90), 55, clockwise: true), Blue);
        canvas.FillPolygon(Hexagon(new(470, 90), 55, clockwise: false), Orange);

        canvas.FillRectGradient(new Rect(30, 190, 150, 140), GradientTop, GradientBottom);
        canvas.FillRoundedRect(new Rect(200, 190, 150, 140), 30, new Rgba(20, 160, 150));
        canvas.StrokeRoundedRect(new Rect(380, 190, 130, 140), 24, 6, Rgba.White);

        canvas.FillCircle(new(100, 440), 70, new Rgba(250, 220, 40));
        canvas.FillRing(new(270, 440), 64, 70, 0, 360, new Rgba(90, 90, 110));
        // Drawn over the thin full ring above, whose outer radius is also 70, so the quarter hides
        // that part of it.
        canvas.FillRing(new(270, 440), 40, 70, 0, 90, Pink);
        canvas.FillEllipse(new(440, 440), 80, 45, new Rgba(150, 80, 220));

        canvas.Line(new(30, 560), new(250, 700), 2, Rgba.White);
        canvas.Line(new(30, 600), new(250, 700), 6, Rgba.White);
        canvas.Line(new(30, 640), new(250, 700), 12, Rgba.White.WithAlpha(0.6f));

        // Puts the camera's origin at canvas point (300, 560) and doubles sizes: the 40 x 40
        // square covers x 300 to 380 and y 560 to 640, and the circle lands at (470, 630) with
        // radius 30.
        canvas.BeginCamera(new Camera2D(Vector2.Zero, new Vector2(300, 560), 2f));
        canvas.FillRect(new Rect(0, 0, 40, 40), Magenta);
        canvas.FillCircle(new(85, 35), 15, Rgba.White);
        canvas.EndCamera();

        canvas.PushClip(new Rect(30, 720, 200, 80));
        canvas.FillRect(new Rect(0, 700, 540, 140), Cyan);
        // The two clips overlap only at x 130 to 230, y 720 to 800, so lime belongs there and cyan
        // stays visible from x 30 to 130. If the inner clip replaced the outer one, lime would
        // spread to x = 430.
        canvas.PushClip(new Rect(130, 700, 300, 200));
        canvas.FillRect(new Rect(0, 0, 540, 1110), Lime);
        // Both clips must be popped, or the text below would be cut away.
        canvas.PopClip();
        canvas.PopClip();

        canvas.Text("Stumpora", new(270, 840), 64, Rgba.White, TextAlign.Center);
        canvas.Text("Left aligned, size 24", new(30, 920), 24, Rgba.White);
        canvas.Text("Right ★ ✓ ← → • × é", new(510, 960), 28, Orange, TextAlign.Right);
        canvas.Text("The quick brown fox jumps over the lazy dog 0123456789", new(30, 1010), 14, Rgba.White);
        canvas.Text("Two lines\ncentred on their own", new(270, 1040), 20, Cyan, TextAlign.Center);
    }

    private static Vector2[] Hexagon(Vector2 center, float radius, bool clockwise)
    {
        var points = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60 degrees. Because y grows downwards, a positive angle turns clockwise on
            // screen. Both directions start at the rightmost point: for centre (340, 90) and
            // radius 55 that is (395, 90), and the clockwise one goes on to about (367.5, 137.6).
            var a = (clockwise ? 1 : -1) * i * MathF.PI / 3f;
            points[i] = center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return points;
    }
}
