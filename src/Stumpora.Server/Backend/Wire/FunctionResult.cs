namespace Stumpora.Server.Backend.Wire;

/// <summary>A hosted function's answer.</summary>
public sealed record FunctionResult(string Status);
