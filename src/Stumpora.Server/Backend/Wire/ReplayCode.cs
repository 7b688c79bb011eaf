namespace Stumpora.Server.Backend.Wire;

/// <summary>The short code a kept record opens by, and the record (base64) when it is fetched.</summary>
public sealed record ReplayCode(string Code, string? Record = null);
