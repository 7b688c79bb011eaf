namespace Stumpora.Server.Backend.Wire;

/// <summary>
/// One push message delivered to the signed-in receiver: who sent it (the server's own record of
/// the sender's name), its title and body, and its data keys ("SenderFacebookAccessToken", "RoomID").
/// </summary>
public sealed record PushMessage(string Id, string From, string Title, string Body, Dictionary<string, string> Data);
