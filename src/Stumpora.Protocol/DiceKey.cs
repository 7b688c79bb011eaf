namespace Stumpora.Protocol;

/// <summary>
/// The key of one roll as the room handed it out: its number in the stream, the actor who rolled
/// and which of that actor's rolls it is (0 for the first), and the key.
/// </summary>
public sealed record DiceKey(int Stream, int Roll, int Actor, int N, byte[] Key);
