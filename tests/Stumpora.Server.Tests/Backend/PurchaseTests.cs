/*
 * Tests buying and redeeming over HTTP. BuyAsync has the store endpoint issue a signed receipt,
 * and redeeming it answers whether it is fresh, already the caller's, or another player's. Signed
 * and Altered build receipts the store did not issue, to show which part of the check refuses
 * them. Two things outlive a server here: the redemptions in the database and the signing key in
 * the server's folder, which is why one test restarts it.
 */
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stumpora.Game.Platform.Store;
using Stumpora.Server.Backend.Store;

namespace Stumpora.Server.Tests.Backend;

public sealed class PurchaseTests
{
    private const string Coins1 = "com.stumpora.coins1";
    private const string Deal4 = "com.stumpora.deal4";

    [Theory, SqliteStore, PostgresStore]
    public async Task A_signed_receipt_redeems_once_per_database_even_after_a_restart_and_for_no_other_player(string store)
    {
        // The restart below replaces this variable, so disposal is left to the finally block
        // instead of "await using".
        var server = await TestBackend.StartAsync(store);
        try
        {
            var ann = await server.GuestAsync();
            var bob = await server.GuestAsync();
            var first = await BuyAsync(server, Coins1);
            Assert.Equal(ReceiptAnswer.Fresh, (await ann.RedeemPurchaseAsync(first.TransactionId, Coins1, first.Receipt)).Value);
            Assert.Equal(ReceiptAnswer.RedeemedByYou, (await ann.RedeemPurchaseAsync(first.TransactionId, Coins1, first.Receipt)).Value);
            // Another player replaying it gets nothing.
            Assert.Equal(ReceiptAnswer.RedeemedByOther, (await bob.RedeemPurchaseAsync(first.TransactionId, Coins1, first.Receipt)).Value);
            var second = await BuyAsync(server, Deal4);
            Assert.Equal(ReceiptAnswer.Fresh, (await bob.RedeemPurchaseAsync(second.TransactionId, Deal4, second.Receipt)).Value);

            // The store keeps its key across restarts, so a receipt bought before still checks.
            server = await server.RestartAsync();
            // Ann's ticket from before the restart is used again, and the raw body is compared,
            // which pins the JSON that clients read as RedeemedByYou.
            Assert.Equal("{\"fresh\":false,\"yours\":true}", await RedeemAs(server, ann.SessionTicket!, first.Receipt));
            // Carl is new and the receipt was redeemed by Bob before the restart, so this answer
            // can come only from what the database kept.
            var carl = await server.GuestAsync();
            Assert.Equal(ReceiptAnswer.RedeemedByOther, (await carl.RedeemPurchaseAsync(second.TransactionId, Deal4, second.Receipt)).Value);
            var third = await BuyAsync(server, Coins1);
            Assert.Equal(ReceiptAnswer.Fresh, (await carl.RedeemPurchaseAsync(third.TransactionId, Coins1, third.Receipt)).Value);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Concurrent_redeems_of_one_receipt_grant_exactly_once()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        // Eight separate accounts race for one receipt: one Fresh and seven RedeemedByOther
        // account for all eight answers, so nobody is granted twice and nobody gets an error.
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.GuestAsync()));
        var bought = await BuyAsync(server, "com.stumpora.coins6");
        var answers = await Task.WhenAll(players.Select(p => p.RedeemPurchaseAsync(bought.TransactionId, "com.stumpora.coins6", bought.Receipt)));
        Assert.All(answers, a => Assert.True(a.Success, a.ErrorReport));
        Assert.Single(answers, a => a.Value == ReceiptAnswer.Fresh);
        Assert.Equal(7, answers.Count(a => a.Value == ReceiptAnswer.RedeemedByOther));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Forged_altered_and_unknown_receipts_are_refused_and_record_nothing(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        var genuine = await BuyAsync(server, Coins1);
        // A sound key on the same curve, so a receipt signed with it is well formed and fails on
        // the signature alone.
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var installKey = ECDsa.Create();
        // Read after the purchase above, which needed the key, so the file exists by now. The
        // import replaces the key that Create would otherwise generate.
        installKey.ImportFromPem(await File.ReadAllTextAsync(Path.Combine(server.Folder, StoreKeys.KeyFile)));

        // Each case breaks one thing: the receipt is missing, has no payload or signature, is
        // signed by a stranger, no longer matches its signature, is genuine but sent under another
        // product, or is properly signed for a product outside the catalogue.
        var attempts = new (string Why, string Body)[]
        {
            ("no receipt", $$"""{"transactionId":"{{genuine.TransactionId}}","productId":"{{Coins1}}"}"""),
            ("made up", Body("""{"Store":"StumporaStore","TransactionID":"T1","ProductId":"com.stumpora.deal4"}""")),
            ("signed by another key", Body(Signed(stranger, Deal4, "Tforged"))),
            ("payload changed to another product", Body(Altered(genuine.Receipt, Deal4))),
            ("named as another product", $$"""{"productId":"{{Deal4}}","receipt":{{JsonSerializer.Serialize(genuine.Receipt)}}}"""),
            ("a product the game does not sell", Body(Signed(installKey, "com.stumpora.everything", "Tunknown"))),
        };
        foreach (var (why, body) in attempts)
        {
            var response = await server.SendAsync(HttpMethod.Post, "api/purchases/redeem", ann.SessionTicket, new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, why);
            Assert.StartsWith("Receipt:", (await TestBackend.ErrorOf(response)).Details);
        }
        // A receipt signed with the install's key for a catalogue product is what the store makes: accepted.
        Assert.Equal(ReceiptAnswer.Fresh, (await ann.RedeemPurchaseAsync("Tsigned", Deal4, Signed(installKey, Deal4, "Tsigned"))).Value);
        // Still Fresh although this receipt was just sent altered and under the wrong product: the
        // refused attempts did not use it up.
        Assert.Equal(ReceiptAnswer.Fresh, (await ann.RedeemPurchaseAsync(genuine.TransactionId, Coins1, genuine.Receipt)).Value);
        // Without a session the answer is 401, even for a genuine receipt.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Post, "api/purchases/redeem", null,
            new StringContent(Body(genuine.Receipt), Encoding.UTF8, "application/json"))).StatusCode);
    }

    [Fact]
    public async Task The_store_sells_only_the_catalogue_and_keeps_its_key_for_its_owner_alone()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var unknown = await server.Http.PostAsJsonAsync("store/purchase", new { productId = "com.stumpora.everything" });
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.StartsWith("ProductId:", (await TestBackend.ErrorOf(unknown)).Details);
        await BuyAsync(server, Coins1);
        var file = Path.Combine(server.Folder, StoreKeys.KeyFile);
        Assert.Contains("PRIVATE KEY", await File.ReadAllTextAsync(file));
        // Unix file modes are not supported on Windows. The comparison is exact, so any right for
        // the group or for others fails it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        // A configured key is used instead, and no key file is made.
        using var configured = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var other = await TestBackend.StartAsync(StoreKinds.Sqlite, null, "--Store:SigningKey", configured.ExportPkcs8PrivateKeyPem());
        var bought = await BuyAsync(other, Deal4);
        // Checked after a purchase, when the store has already had to sign with some key.
        Assert.False(File.Exists(Path.Combine(other.Folder, StoreKeys.KeyFile)));
        var payload = JsonNode.Parse(bought.Receipt)!;
        // Checks the signature over the decoded payload bytes with the configured key, which
        // proves that this key signed the receipt and not one the server made for itself.
        Assert.True(configured.VerifyData(Base64Url.DecodeFromChars(payload["Payload"]!.GetValue<string>()),
            Base64Url.DecodeFromChars(payload["Signature"]!.GetValue<string>()), HashAlgorithmName.SHA256));
    }

    private sealed record Bought(string TransactionId, string ProductId, string Receipt);

    /// <summary>
    /// Buys without a session: the store endpoint takes just a product ID. The web JSON options let
    /// the camel-case answer fill the record's properties.
    /// </summary>
    private static async Task<Bought> BuyAsync(TestBackend server, string productId)
    {
        var response = await server.Http.PostAsJsonAsync("store/purchase", new { productId });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<Bought>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// The receipt is itself JSON text, so it is serialised again to become an escaped string
    /// inside the request.
    /// </summary>
    private static string Body(string receipt) => $$"""{"receipt":{{JsonSerializer.Serialize(receipt)}}}""";

    /// <summary>
    /// Builds a receipt in the store's own form with any key. The signature covers the payload
    /// bytes alone, so Store and TransactionID in the outer object are unsigned copies.
    /// </summary>
    private static string Signed(ECDsa key, string productId, string transaction)
    {
        // The same byte array is signed and encoded; serialising a second time could yield other
        // bytes and break the signature.
        var payload = JsonSerializer.SerializeToUtf8Bytes(new { productId, transactionId = transaction, purchasedAt = "2026-03-01T12:00:00Z" });
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = "StumporaStore",
            ["TransactionID"] = transaction,
            ["Payload"] = Base64Url.EncodeToString(payload),
            ["Signature"] = Base64Url.EncodeToString(key.SignData(payload, HashAlgorithmName.SHA256)),
        });
    }

    /// <summary>
    /// Changes the product inside the payload and keeps the old signature. A receipt for coins1
    /// altered to deal4 thus names deal4 but carries a signature made over the coins1 bytes.
    /// </summary>
    private static string Altered(string receipt, string productId)
    {
        var node = JsonNode.Parse(receipt)!.AsObject();
        var payload = JsonNode.Parse(Base64Url.DecodeFromChars(node["Payload"]!.GetValue<string>()))!.AsObject();
        payload["productId"] = productId;
        node["Payload"] = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return node.ToJsonString();
    }

    /// <summary>
    /// Takes a bare ticket and returns the raw body, so a session from before a restart can be
    /// tried and the wire form compared.
    /// </summary>
    private static async Task<string> RedeemAs(TestBackend server, string ticket, string receipt)
    {
        var response = await server.SendAsync(HttpMethod.Post, "api/purchases/redeem", ticket, new StringContent(Body(receipt), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }
}
