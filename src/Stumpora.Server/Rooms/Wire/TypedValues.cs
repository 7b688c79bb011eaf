/*
 * Turns client JSON into canonical typed values by parsing each value and writing it afresh, so
 * spacing and number spelling do not survive. Properties checks a table's keys and passes each
 * non-null value to Canonical, which runs the recursive Write into a buffer and then checks the
 * size. Input that breaks a rule throws WireException, and what was written up to then is dropped
 * with the buffer. The only state is the options, which set the limits.
 */
using System.Buffers;
using System.Text.Json;
using Stumpora.Protocol;

namespace Stumpora.Server.Rooms.Wire;

/// <summary>
/// Typed values on the wire (their tags are the protocol's, shared with the game): null, {"i":int32}, {"d":double}, {"s":text}, {"b":bool}, {"y":base64 bytes}
/// or {"l":[values]}. Every value from a client is checked and written again in this one form, so what
/// the server relays or compares is never the client's raw text.
/// </summary>
internal sealed class TypedValues(RoomServiceOptions options)
{
    /// <summary>Checks a value and returns its canonical bytes.</summary>
    public byte[] Canonical(JsonElement value, int maxBytes)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            // One budget covers the whole value, nested lists included, and starts afresh for each
            // call.
            var budget = options.MaxListItems;
            Write(value, writer, 0, ref budget);
        }
        // Checked after the writer is disposed, since only its flush makes WrittenCount complete.
        // The limit is on the canonical bytes, not on what the client sent.
        if (buffer.WrittenCount > maxBytes)
        {
            throw new WireException($"Value too large (at most {maxBytes} bytes)");
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A property table: keys checked, each value canonical; a null value removes the key.</summary>
    public Dictionary<string, byte[]?> Properties(JsonElement table, int maxCount)
    {
        if (table.ValueKind != JsonValueKind.Object)
        {
            throw new WireException("Properties must be an object");
        }
        var result = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var p in table.EnumerateObject())
        {
            CheckKey(p.Name);
            // Runs before the key is stored, so with maxCount 16 a seventeenth member is refused
            // even if it repeats a key. Removals count too; below the limit, a repeated key takes
            // its last value.
            if (result.Count >= maxCount)
            {
                throw new WireException($"Too many properties (at most {maxCount})");
            }
            result[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : Canonical(p.Value, options.MaxPropertyBytes);
        }
        return result;
    }

    public void CheckKey(string key)
    {
        if (key.Length == 0 || key.Length > options.MaxKeyLength || key.Any(char.IsControl))
        {
            throw new WireException($"Property keys are 1 to {options.MaxKeyLength} printable characters");
        }
    }

    private void Write(JsonElement value, Utf8JsonWriter writer, int depth, ref int budget)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            writer.WriteNullValue();
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new WireException("A value is null or an object with one typed member");
        }
        using var members = value.EnumerateObject();
        if (!members.MoveNext())
        {
            throw new WireException("A typed value needs one member");
        }
        // Kept before the second MoveNext, which is there only to prove that no other member
        // follows.
        var member = members.Current;
        if (members.MoveNext())
        {
            throw new WireException("A typed value has exactly one member");
        }
        writer.WriteStartObject();
        var v = member.Value;
        // A known tag whose guard fails falls through to default: {"i":2.5} is refused like an
        // unknown tag. IsFinite stops numbers such as 1e999, which parse to infinity and cannot be
        // written as JSON.
        switch (member.Name)
        {
            case WireValues.IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                writer.WriteNumber(WireValues.IntTag, i);
                break;
            case WireValues.DoubleTag when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d):
                writer.WriteNumber(WireValues.DoubleTag, d);
                break;
            case WireValues.TextTag when v.ValueKind == JsonValueKind.String:
                writer.WriteString(WireValues.TextTag, v.GetString());
                break;
            case WireValues.BoolTag when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                writer.WriteBoolean(WireValues.BoolTag, v.GetBoolean());
                break;
            case WireValues.BytesTag when v.ValueKind == JsonValueKind.String && v.TryGetBytesFromBase64(out var bytes):
                writer.WriteBase64String(WireValues.BytesTag, bytes);
                break;
            case WireValues.ListTag when v.ValueKind == JsonValueKind.Array:
                // The outermost value has depth 0, so a limit of 4 allows lists at depths 0 to 3
                // and refuses a fifth level. This also bounds the recursion.
                if (depth >= options.MaxValueDepth)
                {
                    throw new WireException($"Lists nest at most {options.MaxValueDepth} deep");
                }
                writer.WriteStartArray(WireValues.ListTag);
                foreach (var item in v.EnumerateArray())
                {
                    // Each item is paid for before it is written, inner lists as well: with 256,
                    // two lists of 127 items cost 2 + 254 and just fit.
                    if (--budget < 0)
                    {
                        throw new WireException($"At most {options.MaxListItems} list items in a value");
                    }
                    Write(item, writer, depth + 1, ref budget);
                }
                writer.WriteEndArray();
                break;
            default:
                throw new WireException($"Not a typed value: \"{Clip(member.Name)}\"");
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Keeps a long member name sent by the client from swelling the error message.
    /// </summary>
    private static string Clip(string text) => text.Length <= 16 ? text : text[..16];
}
