namespace Stumpora.Game.Match;

/// <summary>
/// One line of the dice details: the roll's place in the match (1-based), who rolled, the values
/// its draws stood for, the refused ones with the rule's reason, the value shown, and what is
/// wrong with it (null when nothing).
/// </summary>
public sealed record DiceRollDetail(int Number, int Player, IReadOnlyList<int> Drawn, IReadOnlyList<(int Value, DiceRefusal Why)> Refused, int Shown, bool Scripted, string? Problem);
