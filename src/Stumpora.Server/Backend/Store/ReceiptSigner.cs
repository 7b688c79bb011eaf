/*
 * Turns a product id into a signed receipt: the id is checked against the catalogue, put with a
 * new transaction id and the time into a JSON payload, and the signature and payload go
 * base64url-encoded into a StoreReceipt. ReceiptVerifier takes the same steps backwards.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Text.Json;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;

namespace Stumpora.Server.Backend.Store;

/// <summary>The store stand-in's till: a purchase of a catalogue product gets a new transaction and a signed receipt.</summary>
public sealed class ReceiptSigner(StoreKeys keys, StoreOptions options, TimeProvider clock)
{
    public const string StoreName = "StumporaStore";

    public (string TransactionId, string Receipt) Issue(string? productId)
    {
        var product = InputRules.Id("ProductId", productId);
        if (!options.Products.Contains(product, StringComparer.Ordinal))
        {
            throw new BackendException(StatusCodes.Status404NotFound, "Product not found", $"ProductId: the store does not sell \"{product}\".");
        }
        var transaction = "T" + Tickets.NewId();
        var payload = JsonSerializer.SerializeToUtf8Bytes(
            new ReceiptPayload(product, transaction, clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)), BodyReader.Json);
        // Signs the very bytes that are encoded below; serialising the payload a second time could
        // give other bytes, and the signature would no longer check.
        var signature = keys.Sign(payload);
        var receipt = new StoreReceipt(StoreName, transaction, Base64Url.EncodeToString(payload), Base64Url.EncodeToString(signature));
        return (transaction, JsonSerializer.Serialize(receipt));
    }
}
