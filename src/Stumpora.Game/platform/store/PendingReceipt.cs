namespace Stumpora.Game.Platform.Store;

/// <summary>A completed purchase kept on the device until the receipt check has answered for it.</summary>
public sealed class PendingReceipt
{
    public string ProductId { get; set; } = "";

    public string TransactionId { get; set; } = "";

    public string Receipt { get; set; } = "";

    /// <summary>Set before the first request goes out: a later "redeemed by you" may be that request's own record.</summary>
    public bool Asked { get; set; }

    /// <summary>Set with the saved grant: the pack is applied and only the removal is left.</summary>
    public bool Granted { get; set; }
}
