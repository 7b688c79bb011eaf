namespace Stumpora.Server.Backend.Wire;

/// <summary>The back-end's clock: MM/dd/yyyy HH:mm:ss in UTC, and the same instant in ISO 8601.</summary>
public sealed record ServerTimeResult(string Time, string Utc);
