/*
 * Checks a receipt from the outside in: the outer JSON and its base64url parts, then the signature
 * over the raw payload bytes, and only then the payload's own fields and the catalogue. Each
 * failure ends in the same kind of refusal, with its own reason.
 */
using System.Buffers.Text;
using System.Text.Json;
using Stumpora.Server.Backend.Http;

namespace Stumpora.Server.Backend.Store;

/// <summary>The back-end's side: a receipt counts only when the store's signature checks and its product is in the catalogue.</summary>
public sealed class ReceiptVerifier(StoreKeys keys, StoreOptions options)
{
    /// <summary>The transaction and product the store signed; a forged, altered or unknown one is refused with 400.</summary>
    public (string TransactionId, string ProductId) Verify(string? receiptText)
    {
        if (string.IsNullOrEmpty(receiptText))
        {
            throw Refused("required.");
        }
        StoreReceipt? receipt;
        byte[] payload;
        byte[] signature;
        try
        {
            receipt = JsonSerializer.Deserialize<StoreReceipt>(receiptText);
            // A missing part decodes to an empty array instead of throwing, and the check below
            // then refuses it.
            payload = Base64Url.DecodeFromChars(receipt?.Payload ?? "");
            signature = Base64Url.DecodeFromChars(receipt?.Signature ?? "");
        }
        catch (Exception error) when (error is JsonException or FormatException)
        {
            throw Refused("not a receipt of the store.");
        }
        if (receipt is null || payload.Length == 0 || !keys.Verify(payload, signature))
        {
            throw Refused("the store's signature does not check.");
        }
        ReceiptPayload? signed;
        try
        {
            // Must use the options ReceiptSigner serialised the payload with, or the property
            // names may not match.
            signed = JsonSerializer.Deserialize<ReceiptPayload>(payload, BodyReader.Json);
        }
        catch (JsonException)
        {
            throw Refused("the signed part is not readable.");
        }
        // Refuses a payload that is JSON null, and an id that is missing or empty.
        if (signed is not { ProductId: { Length: > 0 } product, TransactionId: { Length: > 0 } transaction })
        {
            throw Refused("the signed part names no product or transaction.");
        }
        if (!options.Products.Contains(product, StringComparer.Ordinal))
        {
            throw Refused($"\"{product}\" is not a product of this game.");
        }
        // Both ids come from the signed payload, as the signature does not cover the outer
        // TransactionID.
        return (transaction, product);
    }

    private static BackendException Refused(string why) => BackendException.Invalid("Invalid receipt", "Receipt: " + why);
}
