namespace Stumpora.Server.Backend.Wire;

/// <summary>The display name the back-end accepted.</summary>
public sealed record DisplayNameResult(string DisplayName);
