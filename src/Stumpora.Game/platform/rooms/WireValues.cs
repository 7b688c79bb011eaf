/*
 * Converts property values to JSON and back, wrapping each non-null value in an object whose
 * one-letter key names its type, so an int and a double stay distinct after the trip. Write and
 * Read handle single values and call themselves for list items; WriteTable and ReadTable apply
 * them to named properties. Merge then applies a table of changes, where null means removal.
 */
using System.Collections;
using System.Text.Json;

namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// Typed values on the wire: null, {"i":int32}, {"d":double}, {"s":text}, {"b":bool},
/// {"y":base64 bytes} or {"l":[values]}. Reads back to int, double, string, bool, byte[] and object?[].
/// </summary>
internal static class WireValues
{
    /// <summary>
    /// Case order matters: strings and byte arrays are enumerable too, so they must match before
    /// the list case. A list holding 1 and "a" becomes {"l":[{"i":1},{"s":"a"}]}.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case byte[] bytes:
                Single(w, "y", () => w.WriteBase64StringValue(bytes));
                return;
            case string s:
                Single(w, "s", () => w.WriteStringValue(s));
                return;
            case bool b:
                Single(w, "b", () => w.WriteBooleanValue(b));
                return;
            case int or short or ushort or byte or sbyte:
                Single(w, "i", () => w.WriteNumberValue(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)));
                return;
            // A long travels as an int only when it fits; 3000000000 fails the guard, reaches the
            // default case and throws.
            case long l when l is >= int.MinValue and <= int.MaxValue:
                Single(w, "i", () => w.WriteNumberValue((int)l));
                return;
            case double or float:
                var d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                // JSON has no form for NaN or the infinities, so they are refused here with a
                // clear message.
                if (!double.IsFinite(d))
                {
                    throw new ArgumentException("Only finite numbers travel", nameof(value));
                }
                Single(w, "d", () => w.WriteNumberValue(d));
                return;
            case IEnumerable list:
                w.WriteStartObject();
                w.WriteStartArray("l");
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
    /// Anything but an object, JSON null included, reads as null. A known tag with a value of the
    /// wrong kind, such as {"i":"x"}, throws from the getter.
    /// </summary>
    public static object? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        // Returns on the first member, so only that one decides the type; an unknown tag gives
        // null, and an empty object falls through to the null below.
        foreach (var member in e.EnumerateObject())
        {
            var v = member.Value;
            return member.Name switch
            {
                "i" => v.GetInt32(),
                "d" => v.GetDouble(),
                "s" => v.GetString(),
                "b" => v.GetBoolean(),
                "y" => v.GetBytesFromBase64(),
                "l" => v.EnumerateArray().Select(Read).ToArray(),
                _ => null,
            };
        }
        return null;
    }

    /// <summary>
    /// Null values are written out, not skipped, because Merge needs them to remove keys.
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

    /// <summary>
    /// An element that is not an object, such as a default JsonElement, gives an empty table
    /// instead of an error.
    /// </summary>
    public static PropertyTable ReadTable(JsonElement e)
    {
        var table = new PropertyTable();
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                table[p.Name] = Read(p.Value);
            }
        }
        return table;
    }

    /// <summary>Applies changes to a table: null values remove their key.</summary>
    public static void Merge(PropertyTable into, PropertyTable changes)
    {
        // With a=1, b=2 in the target, changes of a=null, c=3 leave b=2, c=3; keys not named in
        // the changes stay as they are.
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                into.Remove(key);
            }
            else
            {
                into[key] = value;
            }
        }
    }

    /// <summary>
    /// The callback must write exactly one value, since the property name before it is still
    /// waiting for one.
    /// </summary>
    private static void Single(Utf8JsonWriter w, string tag, Action value)
    {
        w.WriteStartObject();
        w.WritePropertyName(tag);
        value();
        w.WriteEndObject();
    }
}
