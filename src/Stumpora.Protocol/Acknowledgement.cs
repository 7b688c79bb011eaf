namespace Stumpora.Protocol;

/// <summary>The acknowledgement (code 100) of one sequenced event: its code as one byte, and its number.</summary>
public sealed record Acknowledgement(byte Code, int Seq)
{
    public object?[] ToWire() => [new[] { Code }, Seq];

    public static Acknowledgement? FromWire(object? content) =>
        content is object?[] { Length: 2 } parts && parts[0] is byte[] { Length: 1 } code && parts[1] is int seq && seq > 0
            ? new Acknowledgement(code[0], seq)
            : null;
}
