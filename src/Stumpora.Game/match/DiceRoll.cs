namespace Stumpora.Game.Match;

/// <summary>
/// One roll of the match as this device saw it: the player who rolled and which of that player's
/// rolls it is (<see cref="N"/>, 0 for the first), the rule's inputs (the mover's and the other
/// piece's box counts, the mover's rewind cards left) and the face index shown. A scripted lesson
/// roll draws nothing.
/// </summary>
public sealed record DiceRoll(int Player, int N, int Mover, int Other, int RewindCardsLeft, int Face, bool Scripted = false);
