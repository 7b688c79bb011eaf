/*
 * Checks how HeadlessCanvas treats cached pictures, without a window. The paint callback passed to
 * DrawCached notes when it runs, which shows whether a call painted or reused the picture. The
 * second test turns on RecordTexts to see where a text inside a picture ends up when a camera is
 * in use there.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;

namespace Stumpora.Engine.Tests.Drawing;

public sealed class HeadlessCanvasTests
{
    private static readonly Rect Bounds = new(0, 0, 100, 50);

    [Fact]
    public void A_cached_picture_is_painted_once_per_version_and_per_key()
    {
        var canvas = new HeadlessCanvas(new Vector2(540, 1110));
        var first = new object();
        var second = new object();
        var paints = new List<string>();
        // The name goes into the list only when the callback runs, so the list holds the paints
        // and not the calls.
        void Show(object key, string name, int version) =>
            canvas.DrawCached(key, Bounds, 2, version, c =>
            {
                paints.Add($"{name}{version}");
                c.FillRect(Bounds, Rgba.White);
            });

        Show(first, "a", 0);
        Show(first, "a", 0);
        Show(second, "b", 0);
        Show(first, "a", 0);
        Show(first, "a", 1);
        Show(first, "a", 1);
        // Going back to version 0 paints again: a key keeps only its latest picture, and any other
        // version counts as a change, not just a higher one. Seven calls thus make four paints.
        Show(first, "a", 0);

        Assert.Equal(["a0", "b0", "a1", "a0"], paints);
        Assert.Equal(4, canvas.Repaints);
    }

    [Fact]
    public void A_cached_picture_may_look_through_a_camera_but_never_nests_and_the_canvas_recovers()
    {
        var canvas = new HeadlessCanvas(new Vector2(540, 1110)) { RecordTexts = true };
        // The same canvas is used for the rest of the test, so the steps below also show that the
        // exception left no picture open.
        Assert.Throws<InvalidOperationException>(() => canvas.DrawCached(new object(), Bounds, 1, 0, c => c.DrawCached(new object(), Bounds, 1, 0, _ => { })));
        // A still layer seen through a camera (a board in a backdrop): its texts are the camera's.
        canvas.DrawCached(new object(), Bounds, 1, 0, c =>
        {
            c.BeginCamera(new Camera2D(Vector2.Zero, new Vector2(100, 100), 2));
            c.Text("12", new Vector2(10, 10), 12, Rgba.White);
            c.EndCamera();
        });
        var seen = Assert.Single(canvas.Texts);
        Assert.True(seen.InCamera && seen.InPicture);
        // The camera gives (10 - 0) * 2 + 100 = 120 on both axes, and the text height of 12
        // doubles to 24.
        Assert.Equal(new Vector2(120, 120), seen.Bounds.Position);
        Assert.Equal(24, seen.PixelHeight);

        // Under a camera a picture is fine, and the canvas still draws afterwards.
        canvas.BeginCamera(new Camera2D(Vector2.Zero, Vector2.Zero, 2));
        var painted = false;
        // The key is new, so the callback has to run, this time with the camera begun outside the
        // picture.
        canvas.DrawCached(new object(), Bounds, 2, 0, _ => painted = true);
        canvas.EndCamera();
        Assert.True(painted);
    }
}
