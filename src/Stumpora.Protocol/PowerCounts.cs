namespace Stumpora.Protocol;

/// <summary>One player's power counts: plus one, the super power, shield.</summary>
public sealed record PowerCounts(int PlusOne, int Boomerang, int Shield);
