namespace Stumpora.Server.Backend.Store;

/// <summary>Settings of the store stand-in and of the back-end's receipt check (section "Store").</summary>
public sealed class StoreOptions
{
    /// <summary>The products the store sells and the back-end grants: the game's thirteen packs.</summary>
    public List<string> Products { get; set; } =
    [
        "com.stumpora.coins1", "com.stumpora.coins2", "com.stumpora.coins3", "com.stumpora.coins4", "com.stumpora.coins5", "com.stumpora.coins6",
        "com.stumpora.strength1", "com.stumpora.strength2", "com.stumpora.strength3",
        "com.stumpora.deal1", "com.stumpora.deal2", "com.stumpora.deal3", "com.stumpora.deal4",
    ];

    /// <summary>
    /// The store's ECDSA P-256 private key (PEM). Empty: the key made for this install, kept in the
    /// data folder (owner-only) as <see cref="StoreKeys.KeyFile"/>.
    /// </summary>
    public string SigningKey { get; set; } = "";

    /// <summary>The key the back-end checks receipts with (PEM); empty means the public half of the signing key.</summary>
    public string PublicKey { get; set; } = "";

    /// <summary>Whether this host serves the stand-in store under /store (off when a real store issues the receipts).</summary>
    public bool Enabled { get; set; } = true;
}
