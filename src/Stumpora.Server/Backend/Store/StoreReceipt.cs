using System.Text.Json.Serialization;

namespace Stumpora.Server.Backend.Store;

/// <summary>
/// A receipt as the store hands it to the game: the signed payload (base64url of its JSON) and the
/// store's ECDSA P-256 / SHA-256 signature of those bytes.
/// </summary>
public sealed record StoreReceipt(
    [property: JsonPropertyName("Store")] string? Store,
    [property: JsonPropertyName("TransactionID")] string? TransactionId,
    [property: JsonPropertyName("Payload")] string? Payload,
    [property: JsonPropertyName("Signature")] string? Signature);
