using System.Numerics;
using Raylib_cs;
using Font = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// The face all text is drawn with: a TTF rasterised once at a large size, mipmapped so that
/// small text stays clean, or raylib's built-in face when the machine has no TTF.
/// </summary>
public sealed class TextFont : IDisposable
{
    /// <summary>Rasterised size in pixels; text up to about this size on screen stays sharp.</summary>
    public const int BaseSize = 96;

    // Beyond Latin-1, the few symbols the game's texts use.
    private static readonly int[] ExtraCodepoints =
    [
        0x2022, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717,
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC,
    ];

    private readonly bool _owned;
    private bool _disposed;

    private TextFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The TTF file in use, or null for the built-in face.</summary>
    public string? Path { get; }

    /// <summary>Extra space between characters, in text-size units (the built-in face needs some).</summary>
    public float SpacingPerSize => _owned ? 0f : 0.1f;

    /// <summary>The codepoints rasterised from a TTF: printable Latin-1 and a few symbols.</summary>
    public static int[] Codepoints() =>
        [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60), .. ExtraCodepoints.Where(c => c > 0xFF)];

    /// <summary>Loads the face at <paramref name="path"/>, or the built-in one (with a log line) when it is null or fails.</summary>
    public static TextFont Load(string? path, Log log)
    {
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (RL.IsFontValid(font) && font.BaseSize > 0 && font.Texture.Id != 0)
            {
                var texture = CoverageAtlas.From(font.Texture) ?? font.Texture;
                RL.GenTextureMipmaps(ref texture);
                font.Texture = texture;
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                DropGlyphImages(font);
                return new TextFont(font, true, path);
            }
            log.Warning($"Font {path} could not be loaded; using the built-in face.");
        }
        else
        {
            log.Warning("No TrueType font found on this machine; using raylib's built-in face.");
        }
        return new TextFont(RL.GetFontDefault(), false, null);
    }

    // Text is drawn from the atlas alone; the glyphs' own bitmaps raylib keeps beside it would
    // only hold memory. UnloadFont frees what is left, and an emptied image frees nothing.
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data != null)
            {
                RL.UnloadImage(image);
                image = default;
            }
        }
    }

    /// <summary>The size of one line of text at <paramref name="size"/> canvas units.</summary>
    public Vector2 MeasureLine(string line, float size) =>
        line.Length == 0
            ? new Vector2(0, size)
            : RL.MeasureTextEx(Font, line, size, size * SpacingPerSize) with { Y = size };

    public void DrawLine(string line, Vector2 topLeft, float size, Color color) =>
        RL.DrawTextEx(Font, line, topLeft, size, size * SpacingPerSize, color);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_owned && RL.IsWindowReady())
        {
            RL.UnloadFont(Font);
        }
    }
}
