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

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// An event as receivers see it: the sender is the server's stamp, never the client's word; the
    /// data is checked and written in its canonical form straight into a pooled frame.
    /// </summary>
    public static SharedFrame Event(int code, int sender, ReadOnlySpan<byte> data, TypedValues values, int maxPayloadBytes)
    {
        var frame = SharedFrame.Rent();
        // One writer per thread, reset for each frame: writing it is synchronous from start to end.
        var w = t_writer ??= new Utf8JsonWriter(frame);
        w.Reset(frame);
        try
        {
            w.WriteStartObject();
            w.WriteString("ev"u8, "event"u8);
            w.WriteNumber("code"u8, code);
            w.WriteNumber("sender"u8, sender);
            w.WritePropertyName("data"u8);
            var start = w.BytesCommitted + w.BytesPending;
            if (data.IsEmpty)
            {
                w.WriteNullValue();
            }
            else
            {
                values.WriteCanonical(data, w);
            }
            if (w.BytesCommitted + w.BytesPending - start > maxPayloadBytes)
            {
                throw new WireException($"Value too large (at most {maxPayloadBytes} bytes)");
            }
            w.WriteEndObject();
            w.Flush();
            return frame;
        }
        catch
        {
            w.Reset();
            frame.Release();
            throw;
        }
    }
}
