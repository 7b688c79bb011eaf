namespace Stumpora.Game.Match;

/// <summary>
/// One roll of the match as this device saw it: its number in the match's stream, the player who
/// rolled, the rule's inputs (the mover's and the other piece's box counts, the mover's rewind
/// cards left) and the face index shown. A scripted lesson roll draws nothing.
/// </summary>
public sealed record DiceRoll(int Roll, int Player, int Mover, int Other, int RewindCardsLeft, int Face, bool Scripted = false);
