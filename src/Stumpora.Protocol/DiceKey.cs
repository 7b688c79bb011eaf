namespace Stumpora.Protocol;

/// <summary>The key of one roll of a stream as the room handed it out, with the actor who asked for it first.</summary>
public sealed record DiceKey(int Stream, int Roll, int Actor, byte[] Key);
