namespace Stumpora.Game.Platform;

/// <summary>Settings of the outside services whose values are ours to choose: the back-end's title id and the product website.</summary>
public sealed record GameServiceSettings
{
    public const string DefaultTitleId = "stumpora";

    public string TitleId { get; init; } = DefaultTitleId;

    /// <summary>The product website; the terms and privacy pages are under it.</summary>
    public string WebsiteAddress { get; init; } = "https://stumpora.example";

    /// <summary>The game's store page, named in the private-room share text.</summary>
    public string StorePageAddress { get; init; } = "https://stumpora.example/download";

    /// <summary>
    /// The messenger that receives a shared room code, as an address with "{text}" where the
    /// message goes (for example "https://wa.me/?text={text}"); empty when no messenger is set up.
    /// </summary>
    public string MessengerAddress { get; init; } = "";

    /// <summary>
    /// How long a dropped player's seat in an online match waits for it to come back, in seconds;
    /// past it the player who stayed wins.
    /// </summary>
    public double RejoinGraceSeconds { get; init; } = 30;
}
