using System.Numerics;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed class FontMemoryTests
{
    [SkippableFact]
    public unsafe void A_loaded_face_keeps_its_atlas_and_metrics_but_no_glyph_bitmaps()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        Skip.IfNot(File.Exists(FontLocator.ShippedDisplayFont), "The shipped face is not beside the tests.");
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
        Assert.True(wide.X > narrow.X && narrow.X > 0, $"WWWW {wide.X}, iiii {narrow.X}");
        Assert.NotEqual(0u, face.Font.Texture.Id);
    }
}
