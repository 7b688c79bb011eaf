namespace Stumpora.Protocol.Wallet;

/// <summary>
/// One change of a player's wallet as the game books it with the back-end. <paramref name="Id"/> is
/// made once by the game, so a booking sent twice counts once; <paramref name="Reference"/> names what
/// explains it: "computer:ID" or "room:NAME" for a stake, a prize or a century reward, the store's
/// transaction for a purchase, the outcome id for a lucky roll.
/// </summary>
public sealed record WalletBooking(string Id, WalletReason Reason, string? Reference, WalletChange Change)
{
    public const string ComputerMatch = "computer:";
    public const string RoomMatch = "room:";

    /// <summary>A prize of a match against the computer: the match's record file, base64, for the back-end to play again.</summary>
    public string? Record { get; init; }
}
