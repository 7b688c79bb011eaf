namespace Stumpora.Server.Backend.Wire;

/// <summary>Every refusal: a one-line message and the multi-line report's detail lines.</summary>
public sealed record ErrorReply(string ErrorMessage, string ErrorDetails);
