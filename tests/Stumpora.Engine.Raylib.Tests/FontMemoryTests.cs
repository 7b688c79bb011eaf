/*
 * Loads the shipped display face through TextFont in a real window and checks what stays in memory
 * and what reaches the screen. One test looks at the loaded glyphs, metrics and atlas; the other
 * draws a letter into an off-screen target and reads its pixels back. Both need a display and the
 * font file, and are skipped without them.
 */
using System.Numerics;
using Raylib_cs;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed class FontMemoryTests
{
    [SkippableFact]
    public unsafe void A_loaded_face_keeps_its_atlas_and_metrics_but_no_glyph_bitmaps()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        Skip.IfNot(File.Exists(FontLocator.ShippedDisplayFont), "The shipped face is not beside the tests.");
        // The window comes first because loading the face creates a texture, which needs its
        // graphics context. The using declarations dispose in reverse order, so the face goes
        // before the window.
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(400, 300), TargetFps = 0, Audio = false });
        var log = new Log();
        using var face = TextFont.Load(FontLocator.ShippedDisplayFont, log);

        Assert.Equal(FontLocator.ShippedDisplayFont, face.Path);
        Assert.Equal(TextFont.Codepoints().Length, face.Font.GlyphCount);
        for (var i = 0; i < face.Font.GlyphCount; i++)
        {
            Assert.True(face.Font.Glyphs[i].Image.Data == null, $"glyph {face.Font.Glyphs[i].Value} still holds its bitmap");
        }
        // Measuring reads the glyphs' advances and the atlas rectangles, which stay.
        var wide = face.MeasureLine("WWWW", 40);
        var narrow = face.MeasureLine("iiii", 40);
        // Equal widths would mean the per-glyph advances were lost, and a zero width that there
        // were none at all.
        Assert.True(wide.X > narrow.X && narrow.X > 0, $"WWWW {wide.X}, iiii {narrow.X}");
        Assert.NotEqual(0u, face.Font.Texture.Id);
    }

    [SkippableFact]
    public void A_face_keeps_one_byte_of_coverage_a_pixel_and_draws_white_glyphs_on_what_is_beneath()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        Skip.IfNot(File.Exists(FontLocator.ShippedDisplayFont), "The shipped face is not beside the tests.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(400, 300), TargetFps = 0, Audio = false, PartialPresent = false });
        using var face = TextFont.Load(FontLocator.ShippedDisplayFont, new Log());
        Assert.Equal(PixelFormat.UncompressedGrayscale, face.Font.Texture.Format);
        Assert.True(face.Font.Texture.Mipmaps > 1, "the atlas lost its mipmaps");

        // Read as raylib's atlas was: white where a glyph is, and nothing around it, so the red
        // beneath shows between the strokes (a plain one-channel atlas would paint grey boxes).
        var target = Raylib_cs.Raylib.LoadRenderTexture(200, 100);
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            // The red is opaque and lies well away from white and black, so glyph, background and
            // wrongly painted pixels can be told apart.
            Raylib_cs.Raylib.ClearBackground(new Color(200, 0, 0, 255));
            face.DrawLine("O", new Vector2(40, 0), 96, Color.White);
            Raylib_cs.Raylib.EndTextureMode();
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var size = face.MeasureLine("O", 96);
                // The image is upside down (a render texture); the middle row crosses both strokes and the hole.
                var row = 100 - 1 - 48;
                // Samples one row across the measured width of the letter, starting at x = 40
                // where it was drawn. Row 48 from the top is stored as row 51.
                var colours = Enumerable.Range(40, (int)size.X).Select(x => Raylib_cs.Raylib.GetImageColor(image, x, row)).ToList();
                Assert.Contains(colours, c => c is { R: > 240, G: > 240, B: > 240 });
                // The first skip passes the red left of the letter, the second its left stroke, so
                // red must turn up again after a stroke.
                Assert.Contains(colours.SkipWhile(c => c.G < 240).SkipWhile(c => c.G >= 240), c => c is { R: > 190, G: < 10, B: < 10 });
                // Blending white over (200, 0, 0) can only raise a channel: half coverage gives
                // about (228, 128, 128). A darker red means something other than white was
                // painted.
                Assert.DoesNotContain(colours, c => c is { R: < 150, G: < 60 });
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }
}
