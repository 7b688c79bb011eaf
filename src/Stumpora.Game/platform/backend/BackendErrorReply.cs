namespace Stumpora.Game.Platform.Backend;

/// <summary>The body of every refusal.</summary>
public sealed record BackendErrorReply(string? ErrorMessage, string? ErrorDetails);
