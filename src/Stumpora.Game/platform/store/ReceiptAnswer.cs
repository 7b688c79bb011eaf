namespace Stumpora.Game.Platform.Store;

/// <summary>What the receipt check said about a transaction.</summary>
public enum ReceiptAnswer
{
    /// <summary>No answer (offline, refused or failed): ask again later.</summary>
    Unanswered,

    /// <summary>Seen for the first time: its pack may be granted.</summary>
    Fresh,

    /// <summary>Already redeemed, by this player.</summary>
    RedeemedByYou,

    /// <summary>Already redeemed, by someone else.</summary>
    RedeemedByOther,

    /// <summary>Not a receipt the store signed (or not for a product of the game): it never grants.</summary>
    Refused,
}
