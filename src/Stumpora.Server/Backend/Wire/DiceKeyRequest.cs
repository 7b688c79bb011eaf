namespace Stumpora.Server.Backend.Wire;

/// <summary>
/// A match against the computer asks for its commitment (player 0, first naming its scene's seed)
/// or a roll's key: player 1 or 2, which of that player's rolls, the scene frame, and the steps
/// recorded by then with their link (base64).
/// </summary>
public sealed record DiceKeyRequest(string? Reference, int Player = 0, int N = 0, int Frame = 0, int Steps = 0, byte[]? Chain = null, ulong? Scene = null);
