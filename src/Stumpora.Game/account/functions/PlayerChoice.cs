namespace Stumpora.Game.Account;

/// <summary>The record the setPlayerChoice function takes; members in this order, all text.</summary>
public sealed record PlayerChoice(string UserID, string City, string SelectedTeam);
