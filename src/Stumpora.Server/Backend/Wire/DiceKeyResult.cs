namespace Stumpora.Server.Backend.Wire;

/// <summary>The match's commitment (SHA-256 of its seed) and, when a roll was asked for, that roll's key (both base64).</summary>
public sealed record DiceKeyResult(byte[] Commitment, byte[]? Key);
