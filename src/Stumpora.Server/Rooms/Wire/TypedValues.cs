using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Stumpora.Server.Rooms.Wire;

/// <summary>
/// Typed values on the wire: null, {"i":int32}, {"d":double}, {"s":text}, {"b":bool}, {"y":base64 bytes}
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
            WriteCanonical(value, writer);
        }
        if (buffer.WrittenCount > maxBytes)
        {
            throw new WireException($"Value too large (at most {maxBytes} bytes)");
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Checks a value and writes its canonical form; the caller bounds its size.</summary>
    public void WriteCanonical(JsonElement value, Utf8JsonWriter writer)
    {
        var budget = options.MaxListItems;
        Write(value, writer, 0, ref budget);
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
        var member = members.Current;
        if (members.MoveNext())
        {
            throw new WireException("A typed value has exactly one member");
        }
        writer.WriteStartObject();
        var v = member.Value;
        switch (Tag(member))
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                writer.WriteNumber("i", i);
                break;
            case "d" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d):
                writer.WriteNumber("d", d);
                break;
            case "s" when v.ValueKind == JsonValueKind.String:
                WriteText(v, writer);
                break;
            case "b" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                writer.WriteBoolean("b", v.GetBoolean());
                break;
            case "y" when v.ValueKind == JsonValueKind.String && v.TryGetBytesFromBase64(out var bytes):
                writer.WriteBase64String("y", bytes);
                break;
            case "l" when v.ValueKind == JsonValueKind.Array:
                if (depth >= options.MaxValueDepth)
                {
                    throw new WireException($"Lists nest at most {options.MaxValueDepth} deep");
                }
                writer.WriteStartArray("l");
                foreach (var item in v.EnumerateArray())
                {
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

    // The one-letter tags as constants, so reading a value's tag makes no string.
    private static string Tag(JsonProperty member)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(member);
        return raw.Length != 1 ? member.Name : raw[0] switch
        {
            (byte)'i' => "i",
            (byte)'d' => "d",
            (byte)'s' => "s",
            (byte)'b' => "b",
            (byte)'y' => "y",
            (byte)'l' => "l",
            _ => member.Name,
        };
    }

    private static void WriteText(JsonElement text, Utf8JsonWriter writer)
    {
        // Text without escapes is its own UTF-8 between the quotes (checked by the parser): no string is made for it.
        var raw = JsonMarshal.GetRawUtf8Value(text);
        if (raw.IndexOf((byte)'\\') < 0)
        {
            writer.WriteString("s"u8, raw[1..^1]);
        }
        else
        {
            writer.WriteString("s"u8, text.GetString());
        }
    }

    private static string Clip(string text) => text.Length <= 16 ? text : text[..16];
}
