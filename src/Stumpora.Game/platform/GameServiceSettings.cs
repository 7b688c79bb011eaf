namespace Stumpora.Game.Platform;

/// <summary>Settings of the outside services whose values are ours to choose: the back-end's title id and the product website.</summary>
public sealed record GameServiceSettings
{
    public const string DefaultTitleId = "stumpora";

    public string TitleId { get; init; } = DefaultTitleId;

    /// <summary>The product website; the terms and privacy pages are under it.</summary>
    public string WebsiteAddress { get; init; } = "https://stumpora.example";
}
