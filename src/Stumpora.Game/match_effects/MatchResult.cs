namespace Stumpora.Game.MatchEffects;

/// <summary>What the result screen shows: 1 when this device's player won (or drew against the computer), 2 when it lost.</summary>
public sealed record MatchResult(int player, string playerAnim, string status);
