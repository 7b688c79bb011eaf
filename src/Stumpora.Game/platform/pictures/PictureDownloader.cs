using System.Buffers.Binary;
using System.Net.Http.Headers;
using BigGustave;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Platform.Pictures;

/// <summary>
/// Downloads a profile picture by its address, as carefully as an address from another player
/// deserves: http or https only, a PNG no larger than <see cref="MaxBytes"/> and
/// <see cref="MaxSide"/> pixels a side, cut to its centred square and shrunk to
/// <see cref="FaceSize"/> pixels. Anything else is no picture (the drawn avatar stays).
/// </summary>
public sealed class PictureDownloader(HttpClient http)
{
    public const int MaxBytes = 512 * 1024;
    public const int MaxSide = 1024;
    public const int FaceSize = 64;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether <paramref name="url"/> is an address the game may fetch a picture from.</summary>
    public static bool IsAllowed(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && address.Scheme is "http" or "https";

    /// <summary>The picture, or null with the reason the download was refused.</summary>
    public async Task<(Picture? Picture, string Failure)> DownloadAsync(string url, CancellationToken cancellationToken = default)
    {
        if (!IsAllowed(url, out var address))
        {
            return (null, "not an http(s) address");
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return (null, "answered " + (int)response.StatusCode);
            }
            if (response.Content.Headers.ContentType?.MediaType != "image/png")
            {
                return (null, "not a PNG picture");
            }
            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                return (null, "too large");
            }
            var bytes = await ReadBoundedAsync(await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
            return bytes is null ? (null, "too large") : Decode(bytes);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>Decodes a PNG into a face-sized picture; the size is checked before any pixel is unpacked.</summary>
    public static (Picture? Picture, string Failure) Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature))
        {
            return (null, "not a PNG picture");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            return (null, "too many pixels");
        }
        Png image;
        try
        {
            image = Png.Open(png);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or IndexOutOfRangeException or NotSupportedException or InvalidDataException)
        {
            return (null, "a broken PNG: " + e.Message);
        }
        var side = Math.Min(image.Width, image.Height);
        var left = (image.Width - side) / 2;
        var top = (image.Height - side) / 2;
        var pixels = new Rgba[FaceSize * FaceSize];
        for (var y = 0; y < FaceSize; y++)
        {
            for (var x = 0; x < FaceSize; x++)
            {
                var p = image.GetPixel(left + (int)((x + 0.5f) * side / FaceSize), top + (int)((y + 0.5f) * side / FaceSize));
                pixels[(y * FaceSize) + x] = new Rgba(p.R, p.G, p.B, p.A);
            }
        }
        return (new Picture(FaceSize, pixels), "");
    }

    private static async Task<byte[]?> ReadBoundedAsync(Stream body, CancellationToken cancellationToken)
    {
        await using var _ = body.ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (copy.Length + read > MaxBytes)
            {
                return null;
            }
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }
}
