namespace Stumpora.Game.MatchEffects;

/// <summary>One chat phrase.</summary>
public sealed record Presets(string presetText);
