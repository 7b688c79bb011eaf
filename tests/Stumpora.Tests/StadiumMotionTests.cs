/*
 * Opens a real window, plays a match without autoplay and compares screenshots taken a quarter of
 * a second apart. Each picture is reduced to three digests, for the boundary boards, the crowd and
 * a strip of sky. Counting the distinct digests tells motion from stillness: boards and crowd must
 * change, the sky must not. The pictures live in a temporary folder that is deleted after the
 * test.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Raylib;
using Stumpora.Game;
using Stumpora.Game.MatchEffects.Views;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Tests;

/// <summary>The stadium as the window shows it during a match: the crowd sways and the boundary boards scroll, the rest keeps still.</summary>
[Collection(NativeWindowCollection.Name)]
public sealed class StadiumMotionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stumpora-stadium-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [SkippableFact]
    public void The_crowd_sways_and_the_boards_scroll_over_a_still_stadium()
    {
        // Opening a window on Linux without a display would fail, so the test is reported as
        // skipped there.
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(1280, 720), TargetFps = 0, Audio = false });
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), 7, MatchScene.Name, autoplay: false);
        var hud = HudLayout.For(platform.Canvas.Size);
        var scale = platform.RaylibCanvas.Letterbox.Scale;
        // Between the side columns, where nothing of the HUD lies over the stands.
        var space = hud.BoardClip;
        // Takes only the height and vertical position from the band; the width comes from the free
        // space, 4 units in from either side to keep clear of the edges.
        Rect Across(Rect band) => new(space.X + 4, band.Y, space.Width - 8, band.Height);
        var boards = Across(StadiumView.BoardsStrip(hud));
        var crowd = Across(StadiumView.CrowdBand(hud));
        // The strip is 30 units high and starts 40 above the crowd, so 10 units lie between them
        // and swaying figures do not reach into it.
        var sky = Across(new Rect(0, crowd.Y - 40, 0, 30));
        var shots = new List<(ulong Boards, ulong Crowd, ulong Sky)>();
        host.RunFor(1);
        for (var shot = 0; shot < 12; shot++)
        {
            host.RunFor(0.25);
            var file = Path.Combine(_folder, $"{shot}.png");
            platform.SaveScreenshot(file);
            shots.Add((Digest(file, boards, scale), Digest(file, crowd, scale), Digest(file, sky, scale)));
        }
        // The limits are loose where repeats are natural: two of the twelve board pictures may
        // match others, and a swaying crowd may return to earlier poses. The sky has no such
        // leeway.
        Assert.True(shots.Select(s => s.Boards).Distinct().Count() >= 10, "the boards keep still");
        Assert.True(shots.Select(s => s.Crowd).Distinct().Count() >= 3, "the crowd keeps still");
        Assert.Single(shots.Select(s => s.Sky).Distinct());
    }

    // A digest of the window pixels under a canvas rectangle.
    private static ulong Digest(string file, Rect area, float scale)
    {
        var image = RL.LoadImage(file);
        try
        {
            // Loading reports failure through an empty image, not an exception; unchecked, failed
            // loads would give equal digests and pass for a still sky.
            Assert.True(image.Width > 0, $"{file} is not a picture");
            var hash = 14695981039346656037UL;
            for (var y = (int)(area.Y * scale); y < (int)(area.Bottom * scale); y++)
            {
                for (var x = (int)(area.X * scale); x < (int)(area.Right * scale); x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Multiplying after each XOR makes the order of the pixels count, so the same
                    // colours moved sideways give another digest.
                    hash = (hash ^ (uint)((c.R << 16) | (c.G << 8) | c.B)) * 1099511628211UL;
                }
            }
            return hash;
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not free, hence the
            // release even when an assertion fails.
            RL.UnloadImage(image);
        }
    }
}
