/*
 * Converts the map of typed values to the bytes of the settings file and back, without touching
 * the disk or encrypting anything. Write emits one tagged object per key; Read checks the
 * envelope, then hands each entry to ReadValue, which wants exactly one known tag. The two sides
 * must change together: a form that Write produces and ReadValue refuses makes the next load
 * reject the whole file.
 */
using System.Globalization;
using System.Text.Json;

namespace Stumpora.Engine.Storage;

/// <summary>
/// The JSON form of the stored settings: <c>{"format":1,"values":{"Key":{"int":1},...}}</c>, each
/// value tagged with its type so that ints stay ints and floats stay floats.
/// </summary>
internal static class SettingsFile
{
    public const int Format = 1;

    /// <summary>
    /// The layout nests three objects deep, so a limit of 8 leaves room; deeper input fails as a
    /// JsonException, which Read converts.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    public static byte[] Write(IReadOnlyDictionary<string, StoredValue> values)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so it must be disposed before the
        // stream's bytes are taken.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteStartObject("values");
            // Ordinal order keeps the output independent of insertion order and culture.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        json.WriteNumber("int", value.Int);
                        break;
                    // WriteNumber throws on NaN and the infinities, which JSON numbers cannot
                    // express, so those fall to the next case and go out as text. The invariant
                    // culture gives the spellings IsNonFinite matches.
                    case StoredKind.Float when float.IsFinite(value.Float):
                        json.WriteNumber("float", value.Float);
                        break;
                    case StoredKind.Float:
                        json.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    case StoredKind.String:
                        json.WriteString("string", value.Text);
                        break;
                    case StoredKind.Secret:
                        json.WriteString("secret", value.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses the file; any fault (bad JSON, a wrong type, a torn end) throws <see cref="FormatException"/>.</summary>
    public static Dictionary<string, StoredValue> Read(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the file is not a JSON object");
            }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var version) || version != Format)
            {
                throw new FormatException("unknown or missing format");
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("missing values");
            }
            var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var entry in values.EnumerateObject())
            {
                // JsonDocument lets repeated names through, so duplicates are caught here, and one
                // of them rejects the whole file instead of letting either value win.
                if (!result.TryAdd(entry.Name, ReadValue(entry)))
                {
                    throw new FormatException($"key \"{entry.Name}\" appears twice");
                }
            }
            return result;
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static StoredValue ReadValue(JsonProperty entry)
    {
        var bad = new FormatException($"key \"{entry.Name}\" has no valid typed value");
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            throw bad;
        }
        var members = entry.Value.EnumerateObject().ToList();
        if (members.Count != 1)
        {
            throw bad;
        }
        var (tag, v) = (members[0].Name, members[0].Value);
        // A failed guard falls through to the throw, so {"int":1.5} is refused, not rounded. The
        // number 1e999 parses as a float infinity and is stopped by IsFinite; infinities are
        // accepted only as text, and the text "1.5" is refused.
        return tag switch
        {
            "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => StoredValue.OfInt(i),
            "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) => StoredValue.OfFloat(f),
            "float" when v.ValueKind == JsonValueKind.String && IsNonFinite(v.GetString(), out var nf) => StoredValue.OfFloat(nf),
            "string" when v.ValueKind == JsonValueKind.String => StoredValue.OfString(v.GetString()!),
            "secret" when v.ValueKind == JsonValueKind.String => StoredValue.OfSecret(v.GetString()!),
            _ => throw bad,
        };
    }

    /// <summary>
    /// The fallback 0 is finite, so null or any other text gives false.
    /// </summary>
    private static bool IsNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0,
        };
        return !float.IsFinite(value);
    }
}
