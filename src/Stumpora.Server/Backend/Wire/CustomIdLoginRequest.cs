namespace Stumpora.Server.Backend.Wire;

/// <summary>A guest sign-in with the id kept on the device.</summary>
public sealed record CustomIdLoginRequest(string? CustomId, bool CreateAccount);
