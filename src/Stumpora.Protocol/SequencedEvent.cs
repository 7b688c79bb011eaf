namespace Stumpora.Protocol;

/// <summary>
/// A match event as it travels: its sender's sequence number and the payload of the event table.
/// The receiver applies each number once and in order, and acknowledges it by number.
/// </summary>
public sealed record SequencedEvent(int Seq, object? Payload)
{
    public object?[] ToWire() => [Seq, Payload];

    /// <summary>Null when the content is not a sequenced event (a stray or forged frame).</summary>
    public static SequencedEvent? FromWire(object? content) =>
        content is object?[] { Length: 2 } parts && parts[0] is int seq && seq > 0 ? new SequencedEvent(seq, parts[1]) : null;
}
