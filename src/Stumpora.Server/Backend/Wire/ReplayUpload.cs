namespace Stumpora.Server.Backend.Wire;

/// <summary>A match record to keep: the record file, base64.</summary>
public sealed record ReplayUpload(string? Record);
