namespace Stumpora.Game.Account;

/// <summary>An invitation to a friend's private room: who sent it (the name the services know) and the room code.</summary>
public sealed record MatchRequest(string SenderId, string SenderName, string RoomId);
