using System.Buffers;
using System.Runtime.InteropServices;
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
            WriteCanonical(value, writer);
        }
        if (buffer.WrittenCount > maxBytes)
        {
            throw new WireException($"Value too large (at most {maxBytes} bytes)");
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Checks a value and writes its canonical form; the caller bounds its size.</summary>
    public void WriteCanonical(JsonElement value, Utf8JsonWriter writer) => WriteCanonical(JsonMarshal.GetRawUtf8Value(value), writer);

    /// <summary>The same for a value's JSON text (checked as JSON already, as part of its frame).</summary>
    public void WriteCanonical(ReadOnlySpan<byte> json, Utf8JsonWriter writer)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = (options.MaxValueDepth * 2) + 8 });
        reader.Read();
        var budget = options.MaxListItems;
        Write(ref reader, writer, 0, ref budget);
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

    private void Write(ref Utf8JsonReader reader, Utf8JsonWriter writer, int depth, ref int budget)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            writer.WriteNullValue();
            return;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new WireException("A value is null or an object with one typed member");
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName)
        {
            throw new WireException("A typed value needs one member");
        }
        var tag = Tag(ref reader);
        reader.Read();
        // One member only, checked before its value is: a copy of the reader looks past the value.
        var after = reader;
        after.Skip();
        if (!after.Read() || after.TokenType != JsonTokenType.EndObject)
        {
            throw new WireException("A typed value has exactly one member");
        }
        writer.WriteStartObject();
        switch (tag)
        {
            case WireValues.IntTag when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i):
                writer.WriteNumber(WireValues.IntTag, i);
                break;
            case WireValues.DoubleTag when reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d) && double.IsFinite(d):
                writer.WriteNumber(WireValues.DoubleTag, d);
                break;
            case WireValues.TextTag when reader.TokenType == JsonTokenType.String:
                // Text without escapes is its own UTF-8 (checked by the reader): no string is made for it.
                if (reader.ValueIsEscaped || reader.HasValueSequence)
                {
                    writer.WriteString(WireValues.TextTag, reader.GetString());
                }
                else
                {
                    writer.WriteString(WireValues.TextTag, reader.ValueSpan);
                }
                break;
            case WireValues.BoolTag when reader.TokenType is JsonTokenType.True or JsonTokenType.False:
                writer.WriteBoolean(WireValues.BoolTag, reader.GetBoolean());
                break;
            case WireValues.BytesTag when reader.TokenType == JsonTokenType.String && reader.TryGetBytesFromBase64(out var bytes):
                writer.WriteBase64String(WireValues.BytesTag, bytes);
                break;
            case WireValues.ListTag when reader.TokenType == JsonTokenType.StartArray:
                if (depth >= options.MaxValueDepth)
                {
                    throw new WireException($"Lists nest at most {options.MaxValueDepth} deep");
                }
                writer.WriteStartArray(WireValues.ListTag);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (--budget < 0)
                    {
                        throw new WireException($"At most {options.MaxListItems} list items in a value");
                    }
                    Write(ref reader, writer, depth + 1, ref budget);
                }
                writer.WriteEndArray();
                break;
            default:
                throw new WireException($"Not a typed value: \"{Clip(tag)}\"");
        }
        writer.WriteEndObject();
        reader.Read();
    }

    // The one-letter tags as constants, so reading a value's tag makes no string.
    private static string Tag(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length != 1)
        {
            return reader.GetString()!;
        }
        return reader.ValueSpan[0] switch
        {
            (byte)'i' => WireValues.IntTag,
            (byte)'d' => WireValues.DoubleTag,
            (byte)'s' => WireValues.TextTag,
            (byte)'b' => WireValues.BoolTag,
            (byte)'y' => WireValues.BytesTag,
            (byte)'l' => WireValues.ListTag,
            _ => reader.GetString()!,
        };
    }

    private static string Clip(string text) => text.Length <= 16 ? text : text[..16];
}
