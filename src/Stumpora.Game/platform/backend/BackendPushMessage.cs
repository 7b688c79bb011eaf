namespace Stumpora.Game.Platform.Backend;

/// <summary>A push message from the services: the sender's name as the server knows it, title, body and data keys.</summary>
public sealed record BackendPushMessage(string Id, string From, string Title, string Body, Dictionary<string, string> Data);
