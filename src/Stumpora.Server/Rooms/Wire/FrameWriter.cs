using System.Buffers;
using System.Text.Json;

namespace Stumpora.Server.Rooms.Wire;

/// <summary>Builds one server frame (a JSON object with "ev") into bytes.</summary>
internal static class FrameWriter
{
    public static byte[] Write(string ev, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("ev", ev);
            body(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Error(string? op, string message) => Write("error", w =>
    {
        if (op is not null)
        {
            w.WriteString("op", op);
        }
        w.WriteString("message", message);
    });

    public static byte[] Failure(string ev, int code, string message) => Write(ev, w =>
    {
        w.WriteNumber("code", code);
        w.WriteString("message", message);
    });

    /// <summary>Writes a table of canonical values (checked when they came in, so written as they are).</summary>
    public static void Properties(Utf8JsonWriter w, string name, IEnumerable<KeyValuePair<string, byte[]?>> table)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in table)
        {
            w.WritePropertyName(key);
            if (value is null)
            {
                w.WriteNullValue();
            }
            else
            {
                w.WriteRawValue(value, skipInputValidation: true);
            }
        }
        w.WriteEndObject();
    }

    /// <summary>An event as receivers see it: the sender is the server's stamp, never the client's word.</summary>
    public static byte[] Event(int code, int sender, byte[] data) => Write("event", w =>
    {
        w.WriteNumber("code", code);
        w.WriteNumber("sender", sender);
        w.WritePropertyName("data");
        w.WriteRawValue(data, skipInputValidation: true);
    });
}
