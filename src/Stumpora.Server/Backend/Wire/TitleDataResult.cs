namespace Stumpora.Server.Backend.Wire;

/// <summary>The title's shared data.</summary>
public sealed record TitleDataResult(Dictionary<string, string> Data);
