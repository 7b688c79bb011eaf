/*
 * Draws the demo picture in a real raylib window, saves it as PNG files and checks colours at
 * chosen points. One test drives the platform frame by frame, the other lets GameHost run a scene
 * that draws the same picture. In both, the letterbox is read while the platform is open, because
 * the files are examined after it is disposed and canvas points must still be mapped to pixels.
 * Pictures go to a temporary folder that is deleted after each test.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Xunit.Abstractions;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [SkippableFact]
    public void A_drawn_frame_is_saved_with_every_shape_where_it_belongs()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var during = Path.Combine(_folder, "shots", "during.png");
        var after = Path.Combine(_folder, "shots", "after.png");
        var lost = Path.Combine(_folder, "lost", "shot.png");
        var log = new Log();
        ViewTransform letterbox;
        // KeepLastFrame is set because one picture is asked for after the last frame has ended.
        using (var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(600, 920), KeepLastFrame = true, Audio = false }, log))
        {
            for (var frame = 0; frame < 3; frame++)
            {
                platform.BeginFrame();
                CanvasDemo.Draw(platform.Canvas);
                if (frame == 0)
                {
                    // A picture that cannot be written is logged; the frame still ends.
                    platform.SaveScreenshot(lost);
                    // Delete without the recursive flag needs a folder that exists and is empty.
                    // This therefore also shows that SaveScreenshot has made the folder by now but
                    // has not written the file; the write then fails when the frame ends.
                    Directory.Delete(Path.GetDirectoryName(lost)!);
                }
                if (frame == 2)
                {
                    platform.SaveScreenshot(during);
                    // A request inside a frame is met only when the frame ends, when everything
                    // has been drawn.
                    Assert.False(File.Exists(during));
                }
                platform.EndFrame();
            }
            // No frame is open here, so this picture comes from the kept last frame and must pass
            // the same checks as the one taken during it.
            platform.SaveScreenshot(after);
            Assert.True(log.Contains("could not be written"));
            letterbox = platform.RaylibCanvas.Letterbox;
            output.WriteLine($"font: {platform.RaylibCanvas.Font.Path ?? "built-in"}; letterbox {letterbox}");
            // The width of a text with several lines is that of its longest line, so the short
            // second line adds nothing.
            Assert.Equal(platform.RaylibCanvas.MeasureText("Stumpora", 64).X, platform.RaylibCanvas.MeasureText("Stumpora\nab", 64).X);
            // Titles and numbers come in the display face, loaded beside the body face.
            Assert.Equal(FontLocator.ShippedDisplayFont, platform.RaylibCanvas.DisplayFont?.Path);
            // Different widths for the same text show that the display face is really used for
            // measuring, not just loaded.
            Assert.NotEqual(platform.RaylibCanvas.MeasureText("Stumpora 100", 64).X, platform.RaylibCanvas.MeasureText("Stumpora 100", 64, TextFace.Display).X);
        }
        KeepForViewing(after);

        // The platform is disposed by now, so both files must be complete on disk.
        foreach (var path in new[] { during, after })
        {
            var shot = Screenshot.Load(path, letterbox);
            Assert.Equal(new Vector2(600, 920), shot.Size);
            // No bars: the canvas reaches the window's edges.
            Assert.True(shot.Matches(new Vector2(3, 460), CanvasDemo.Background, windowPixel: true), "left edge");
            Assert.True(shot.Matches(new Vector2(596, 916), CanvasDemo.Background, windowPixel: true), "bottom right corner");
            // Triangles and polygons are checked in both windings, because with back-face culling
            // one of the two would vanish.
            Assert.True(shot.Matches(new(80, 70), CanvasDemo.Red), "clockwise triangle");
            Assert.True(shot.Matches(new(210, 70), CanvasDemo.Green), "counter-clockwise triangle");
            Assert.True(shot.Matches(new(340, 90), CanvasDemo.Blue), "clockwise polygon");
            Assert.True(shot.Matches(new(470, 90), CanvasDemo.Orange), "counter-clockwise polygon");
            // Two points at the same height must both match, which shows that the colour changes
            // from top to bottom and not from side to side.
            Assert.True(shot.Matches(new(40, 195), CanvasDemo.GradientTop, 40) && shot.Matches(new(170, 195), CanvasDemo.GradientTop, 40), "gradient top");
            Assert.True(shot.Matches(new(40, 325), CanvasDemo.GradientBottom, 40) && shot.Matches(new(170, 325), CanvasDemo.GradientBottom, 40), "gradient bottom");
            // The two samples lie opposite each other about (270, 440), 39 away on both axes. The
            // upper right one is on the quarter arc; the lower left one would be pink only if the
            // arc ran on.
            Assert.True(shot.Matches(new(309, 401), CanvasDemo.Pink), "ring arc from the top, clockwise");
            Assert.False(shot.Matches(new(231, 479), CanvasDemo.Pink), "ring arc stops at a quarter");
            Assert.True(shot.Matches(new(340, 600), CanvasDemo.Magenta), "camera zoom and offset");
            Assert.True(shot.Matches(new(80, 760), CanvasDemo.Cyan), "outer clip");
            // The three samples at y = 760 go from the outer clip into the nested one and then
            // past both, so a clip that is ignored or replaced shows up as a wrong colour.
            Assert.True(shot.Matches(new(180, 760), CanvasDemo.Lime), "nested clips intersect");
            Assert.True(shot.Matches(new(300, 760), CanvasDemo.Background), "nothing outside the clips");
            Assert.True(shot.Matches(new(80, 815), CanvasDemo.Background), "nothing below the clip");
            // Text is judged by a least number of bright pixels in its area, since the exact shape
            // of the letters depends on the font.
            Assert.True(shot.BrightPixels(new Rect(140, 845, 260, 60)) > 200, "title text drawn");
            Assert.True(shot.BrightPixels(new Rect(30, 1010, 300, 16)) > 30, "small text drawn");
        }
    }

    [SkippableFact]
    public void The_host_runs_a_scene_in_the_window_and_keeps_its_last_frame()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var path = Path.Combine(_folder, "host.png");
        var scenes = new SceneCatalog().Register("Demo", scene => scene.Add(new DemoDrawer()));
        var options = new RaylibOptions { WindowSize = new Vector2(300, 555), TargetFps = 0, KeepLastFrame = true, Audio = false };
        ViewTransform letterbox;
        using (var host = new GameHost(new RaylibPlatform(options), scenes, 1))
        {
            host.LoadScene("Demo");
            // At least one frame must run here, or there would be no last frame to save below.
            host.RunFor(0.1);
            Assert.False(host.Platform.CloseRequested);
            Assert.False(host.Platform.IsMinimized);
            host.Platform.SaveScreenshot(path);
            // The letterbox belongs to the raylib platform's own canvas, hence the cast.
            letterbox = ((RaylibPlatform)host.Platform).RaylibCanvas.Letterbox;
        }

        var shot = Screenshot.Load(path, letterbox);
        Assert.Equal(new Vector2(300, 555), shot.Size);
        // One plain shape and one seen through a camera are enough here; the other test checks the
        // whole picture.
        Assert.True(shot.Matches(new(80, 70), CanvasDemo.Red));
        Assert.True(shot.Matches(new(340, 600), CanvasDemo.Magenta));
    }

    // STUMPORA_DEMO_OUT keeps the picture, to judge the drawing by eye.
    private void KeepForViewing(string path)
    {
        // When the variable is unset or empty nothing is kept. The copy has to be made during the
        // test, as Dispose deletes the folder; a copy from an earlier run is overwritten.
        var keep = Environment.GetEnvironmentVariable("STUMPORA_DEMO_OUT");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "canvas-demo.png"), true);
            output.WriteLine($"demo kept in {keep}");
        }
    }

    /// <summary>
    /// Draws the same picture as the frame-by-frame test, so the same sample points hold for a
    /// scene.
    /// </summary>
    private sealed class DemoDrawer : Behaviour
    {
        protected override void Draw(ICanvas canvas) => CanvasDemo.Draw(canvas);
    }
}
