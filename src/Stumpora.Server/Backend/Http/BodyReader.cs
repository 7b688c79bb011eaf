/*
 * Buffers a request body under a byte limit and parses it into a typed object. ReadAsync checks
 * the declared length, then counts the bytes as they arrive, and parses once the body is complete.
 * The Json options also serve endpoints that write their replies themselves.
 */
using System.Text.Json;

namespace Stumpora.Server.Backend.Http;

/// <summary>Reads a JSON body within the size limit; too large or malformed bodies become clear refusals.</summary>
public static class BodyReader
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task<T> ReadAsync<T>(HttpContext http, int maxBytes)
    {
        // A body sent without a declared length has a null ContentLength, which makes this
        // comparison false; the loop below then enforces the limit.
        if (http.Request.ContentLength > maxBytes)
        {
            throw TooLarge(maxBytes);
        }
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw TooLarge(maxBytes);
            }
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
        {
            throw BackendException.Invalid("Invalid request body", "Body: a JSON object is required.");
        }
        try
        {
            // GetBuffer returns the whole backing array, so the slice keeps the unused bytes after
            // Length from the parser.
            return JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Json)
                ?? throw BackendException.Invalid("Invalid request body", "Body: a JSON object is required, not null.");
        }
        catch (JsonException error)
        {
            throw BackendException.Invalid("Invalid request body", $"Body: not valid JSON for this call (line {error.LineNumber + 1}, position {error.BytePositionInLine + 1}).");
        }
    }

    private static BackendException TooLarge(int maxBytes) =>
        new(StatusCodes.Status413PayloadTooLarge, "Request too large", $"Body: at most {maxBytes} bytes.");
}
