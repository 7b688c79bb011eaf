using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// A font atlas kept as one byte of coverage a pixel. raylib's atlas has two: a grey that is
/// always white and the coverage, which at 96 pixels a glyph is 2048 x 1024 (5.6 MB with its
/// mipmaps) a face. The one channel is read as white with that coverage (a texture swizzle), so
/// text samples exactly what it did and the batch needs no shader of its own.
/// </summary>
internal static unsafe partial class CoverageAtlas
{
    private const int Texture2DTarget = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>The atlas as coverage alone (the grey-alpha one unloaded), or null where that cannot be done (it stays as it is).</summary>
    public static Texture2D? From(Texture2D atlas)
    {
        // Swizzles are OpenGL 3.3's; older contexts keep raylib's atlas.
        if (!OperatingSystem.IsLinux() || atlas.Format != PixelFormat.UncompressedGrayAlpha || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            return null;
        }
        var image = RL.LoadImageFromTexture(atlas);
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            RL.UnloadImage(image);
            return null;
        }
        try
        {
            // The coverage bytes moved to the front in place: each lands at or before where it is read.
            var pixels = (byte*)image.Data;
            var count = image.Width * image.Height;
            for (var i = 0; i < count; i++)
            {
                pixels[i] = pixels[(2 * i) + 1];
            }
            var id = Rlgl.LoadTexture(pixels, image.Width, image.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0)
            {
                return null;
            }
            Rlgl.EnableTexture(id);
            try
            {
                int* swizzle = stackalloc int[] { One, One, One, Red };
                glTexParameteriv(Texture2DTarget, SwizzleRgba, swizzle);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Rlgl.DisableTexture();
                Rlgl.UnloadTexture(id);
                return null;
            }
            Rlgl.DisableTexture();
            RL.UnloadTexture(atlas);
            return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteriv(int target, int name, int* values);
}
