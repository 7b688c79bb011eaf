namespace Stumpora.Server.Backend.Wire;

/// <summary>The push messages a wait collected; empty when none came in the wait.</summary>
public sealed record PushMessagesResult(List<PushMessage> Messages);
