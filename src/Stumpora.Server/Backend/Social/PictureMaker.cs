/*
 * Paints RGB rows into a buffer, then wraps them as a PNG of four parts: signature, IHDR, one IDAT
 * and IEND. The colour comes from a SHA-256 of the user id, so the same id and size give the same
 * pixels. Chunk frames each block with its length and a CRC from a table built once for the type.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Stumpora.Server.Backend.Social;

/// <summary>The stand-in's profile pictures: a head-and-shoulders figure on a colour drawn from the user id, as PNG.</summary>
public static class PictureMaker
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Png(string userId, int width, int height)
    {
        // Odd sizes are clamped, not refused: 0 becomes 8 and 4000 becomes 512, which caps the raw
        // buffer at 512 * 1537 = 786,944 bytes.
        width = Math.Clamp(width, 8, 512);
        height = Math.Clamp(height, 8, 512);
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        // Each channel lands between 64 and 223, below the figure's 235, so the figure stays
        // lighter than any background.
        var background = (R: (byte)(64 + (seed[0] % 160)), G: (byte)(64 + (seed[1] % 160)), B: (byte)(64 + (seed[2] % 160)));
        var raw = new byte[height * ((width * 3) + 1)];
        var size = Math.Min(width, height);
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 3) + 1);
            // PNG puts a filter byte before each row, 0 for none; hence the stride of width * 3 +
            // 1.
            raw[row] = 0;
            for (var x = 0; x < width; x++)
            {
                // Offsets from the centre in units of the shorter side keep the figure round in
                // oblong pictures. v grows downwards: the head is a disc of radius 0.2 just above
                // the centre, the body a larger one centred at 0.55, mostly cut off by the edge in
                // a square picture.
                var u = (x - (width / 2.0)) / size;
                var v = (y - (height / 2.0)) / size;
                var head = (u * u) + ((v + 0.12) * (v + 0.12)) < 0.04;
                var body = v > 0.2 && (u * u) + ((v - 0.55) * (v - 0.55)) < 0.12;
                var light = head || body;
                raw[row + 1 + (x * 3)] = light ? (byte)235 : background.R;
                raw[row + 2 + (x * 3)] = light ? (byte)235 : background.G;
                raw[row + 3 + (x * 3)] = light ? (byte)240 : background.B;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 2, RGB without alpha; the three bytes left at
        // zero mean standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Must be disposed before ToArray, as closing writes the last block and checksum;
            // leaveOpen keeps the target readable.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zlib.Write(raw);
            }
            Chunk(png, "IDAT", compressed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        // The CRC covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        stream.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFFu);
        stream.Write(number);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // The CRC-32 polynomial in reversed bit order, applied once for each bit of n.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
