using System.Text.Json;

namespace Stumpora.Server.Rooms.Wire;

/// <summary>
/// The members of a "raise" frame, read straight off the frame's bytes: events are most of what a
/// server reads, and building a document for each would allocate on every one.
/// </summary>
internal readonly struct RaiseFrame
{
    /// <summary>The event code; -1 when there is none, -2 when it is not a whole number.</summary>
    public int Code { get; private init; }

    /// <summary>True for "all", false for "others" or none; null for anything else.</summary>
    public bool? ToAll { get; private init; }

    /// <summary>Where the data value lies in the frame; an empty range for none or null.</summary>
    public Range Data { get; private init; }

    /// <summary>
    /// Reads the frame when it is a JSON object whose "op" is "raise" (false for every other frame);
    /// the whole frame is checked as JSON as it is read, so a broken one throws <see cref="JsonException"/>.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> frame, int maxDepth, out RaiseFrame raise)
    {
        raise = default;
        var reader = new Utf8JsonReader(frame, new JsonReaderOptions { MaxDepth = maxDepth });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }
        var isRaise = false;
        var code = -1;
        bool? toAll = false;
        var data = default(Range);
        // A member given twice counts as its last, as a document's lookup has it.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("op"u8))
            {
                reader.Read();
                isRaise = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("raise"u8);
            }
            else if (reader.ValueTextEquals("code"u8))
            {
                reader.Read();
                code = reader.TokenType switch
                {
                    JsonTokenType.Null => -1,
                    JsonTokenType.Number when reader.TryGetInt32(out var c) => c,
                    _ => -2,
                };
            }
            else if (reader.ValueTextEquals("to"u8))
            {
                reader.Read();
                toAll = reader.TokenType == JsonTokenType.Null || (reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("others"u8))
                    ? false
                    : reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("all"u8) ? true : null;
            }
            else if (reader.ValueTextEquals("data"u8))
            {
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                var isNull = reader.TokenType == JsonTokenType.Null;
                reader.Skip();
                data = isNull ? default : start..(int)reader.BytesConsumed;
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        // Nothing may follow the object (the reader throws on anything but white space).
        reader.Read();
        raise = new RaiseFrame { Code = code, ToAll = toAll, Data = data };
        return isRaise;
    }
}
