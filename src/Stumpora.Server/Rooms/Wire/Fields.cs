/*
 * Reads single members out of a parsed JSON object. A missing member and a null one both count as
 * absent; one of the wrong kind or out of bounds throws WireException, whose message names the
 * member and the rule it broke.
 */
using System.Text.Json;

namespace Stumpora.Server.Rooms.Wire;

/// <summary>Typed reads of a client frame's members, with the error a client can act on.</summary>
internal static class Fields
{
    /// <summary>
    /// An empty string passes and is returned as it is, so only null means absent; the length is
    /// counted in UTF-16 units.
    /// </summary>
    public static string? Text(JsonElement root, string name, int maxLength)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new WireException($"\"{name}\" must be text");
        }
        var text = v.GetString()!;
        if (text.Length > maxLength || text.Any(char.IsControl))
        {
            throw new WireException($"\"{name}\" is at most {maxLength} printable characters");
        }
        return text;
    }

    /// <summary>
    /// The bounds are inclusive and are not applied to the fallback; 2.5 fails TryGetInt32 and is
    /// refused, not rounded.
    /// </summary>
    public static int Int(JsonElement root, string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < min || i > max)
        {
            throw new WireException($"\"{name}\" must be a whole number from {min} to {max}");
        }
        return i;
    }

    public static bool? Bool(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new WireException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>
    /// The element is a view into root's document, so it must be read before that document is
    /// disposed.
    /// </summary>
    public static JsonElement? Element(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;
}
