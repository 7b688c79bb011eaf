namespace Stumpora.Server.Backend.Wire;

/// <summary>Title data set by the operator.</summary>
public sealed record TitleDataUpdate(Dictionary<string, string?>? Data);
