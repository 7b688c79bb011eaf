/*
 * Writes and reads values as JSON objects whose single property name tells the type, so an int 1
 * and a double 1 stay distinct across the wire. Write picks the tag from the runtime type and Read
 * picks the conversion from the tag; both recurse for lists. The table methods apply the same pair
 * to each value of a string-keyed map.
 */
using System.Collections;
using System.Text.Json;

namespace Stumpora.Protocol;

/// <summary>
/// The room service's typed values, as the game and the server both speak them: null, {"i":int32},
/// {"d":double}, {"s":text}, {"b":bool}, {"y":base64 bytes} or {"l":[values]}. Reads back to int,
/// double, string, bool, byte[] and object?[].
/// </summary>
public static class WireValues
{
    /// <summary>
    /// Write and Read share these tags, and stored replay files contain them too, so changing one
    /// breaks existing data.
    /// </summary>
    public const string IntTag = "i";
    public const string DoubleTag = "d";
    public const string TextTag = "s";
    public const string BoolTag = "b";
    public const string BytesTag = "y";
    public const string ListTag = "l";

    /// <summary>
    /// The case order matters: byte[] and string are also IEnumerable, so they must be matched
    /// before the list case or they would be sent as lists.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case byte[] bytes:
                Single(w, BytesTag, () => w.WriteBase64StringValue(bytes));
                return;
            case string s:
                Single(w, TextTag, () => w.WriteStringValue(s));
                return;
            case bool b:
                Single(w, BoolTag, () => w.WriteBooleanValue(b));
                return;
            // Narrower integers are widened and come back from Read as int, not as their first
            // type.
            case int or short or ushort or byte or sbyte:
                Single(w, IntTag, () => w.WriteNumberValue(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)));
                return;
            // A long outside the int range, such as 3000000000, fails this guard and ends in the
            // default case, which throws.
            case long l when l is >= int.MinValue and <= int.MaxValue:
                Single(w, IntTag, () => w.WriteNumberValue((int)l));
                return;
            case double or float:
                var d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                // JSON has no form for NaN or infinity.
                if (!double.IsFinite(d))
                {
                    throw new ArgumentException("Only finite numbers travel", nameof(value));
                }
                Single(w, DoubleTag, () => w.WriteNumberValue(d));
                return;
            case IEnumerable list:
                w.WriteStartObject();
                w.WriteStartArray(ListTag);
                foreach (var item in list)
                {
                    Write(w, item);
                }
                w.WriteEndArray();
                w.WriteEndObject();
                return;
            default:
                throw new ArgumentException($"A {value.GetType().Name} cannot be sent: use int, double, text, bool, byte[] or a list", nameof(value));
        }
    }

    /// <summary>
    /// Anything but an object gives null, and so do an empty object and an unknown tag. A known tag
    /// with the wrong kind of value throws instead, for example text under "i".
    /// </summary>
    public static object? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        // Returns on the first member, so further ones are ignored.
        foreach (var member in e.EnumerateObject())
        {
            var v = member.Value;
            return member.Name switch
            {
                IntTag => v.GetInt32(),
                DoubleTag => v.GetDouble(),
                TextTag => v.GetString(),
                BoolTag => v.GetBoolean(),
                BytesTag => v.GetBytesFromBase64(),
                ListTag => v.EnumerateArray().Select(Read).ToArray(),
                _ => null,
            };
        }
        return null;
    }

    /// <summary>
    /// Writes the table as a named property, so the writer must be inside an open object. Null
    /// values are written too, since ReadTable's callers see them as removed keys.
    /// </summary>
    public static void WriteTable(Utf8JsonWriter w, string name, IEnumerable<KeyValuePair<string, object?>> table)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in table)
        {
            w.WritePropertyName(key);
            Write(w, value);
        }
        w.WriteEndObject();
    }

    /// <summary>Reads a table of typed values; a null value stands for a removed key.</summary>
    public static Dictionary<string, object?> ReadTable(JsonElement e)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                // A repeated name overwrites the earlier value, so the last one wins.
                table[p.Name] = Read(p.Value);
            }
        }
        return table;
    }

    /// <summary>
    /// The callback must write exactly one JSON value, because it runs between the property name
    /// and the closing brace.
    /// </summary>
    private static void Single(Utf8JsonWriter w, string tag, Action value)
    {
        w.WriteStartObject();
        w.WritePropertyName(tag);
        value();
        w.WriteEndObject();
    }
}
