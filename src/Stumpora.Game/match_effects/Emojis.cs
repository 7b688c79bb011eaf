namespace Stumpora.Game.MatchEffects;

/// <summary>One emoji: its picture is drawn by the emoji art at this index.</summary>
public sealed record Emojis(int emojiSprite, string name);
