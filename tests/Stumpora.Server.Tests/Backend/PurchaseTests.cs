using System.Net;
using System.Text;
using Stumpora.Game.Platform.Store;

namespace Stumpora.Server.Tests.Backend;

public sealed class PurchaseTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task A_receipt_redeems_once_per_database_even_after_a_restart_and_for_no_other_player(string store)
    {
        var server = await TestBackend.StartAsync(store);
        try
        {
            var ann = await server.GuestAsync();
            var bob = await server.GuestAsync();
            var first = await ann.RedeemPurchaseAsync("T1", "coinspack1");
            Assert.True(first.Success, first.ErrorReport);
            Assert.Equal(ReceiptAnswer.Fresh, first.Value);
            Assert.Equal(ReceiptAnswer.RedeemedByYou, (await ann.RedeemPurchaseAsync("T1", "coinspack1")).Value);
            // Another player replaying the id, even under another product, gets nothing.
            var replay = await bob.RedeemPurchaseAsync("T1", "dealpack4");
            Assert.True(replay.Success);
            Assert.Equal(ReceiptAnswer.RedeemedByOther, replay.Value);
            Assert.Equal(ReceiptAnswer.Fresh, (await bob.RedeemPurchaseAsync("T2", "dealpack4")).Value);

            server = await server.RestartAsync();
            // The same player (their session is kept in the database) and a newcomer.
            Assert.Equal("{\"fresh\":false,\"yours\":true}", await RedeemAs(server, ann.SessionTicket!, "T1", "coinspack1"));
            var carl = await server.GuestAsync();
            Assert.Equal(ReceiptAnswer.RedeemedByOther, (await carl.RedeemPurchaseAsync("T2", "dealpack4")).Value);
            Assert.Equal(ReceiptAnswer.Fresh, (await carl.RedeemPurchaseAsync("T3", "coinspack1")).Value);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private static async Task<string> RedeemAs(TestBackend server, string ticket, string transaction, string product)
    {
        var body = $"{{\"transactionId\":\"{transaction}\",\"productId\":\"{product}\"}}";
        var response = await server.SendAsync(HttpMethod.Post, "api/purchases/redeem", ticket, new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task Concurrent_redeems_of_one_receipt_grant_exactly_once()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.GuestAsync()));
        var answers = await Task.WhenAll(players.Select(p => p.RedeemPurchaseAsync("Tshared", "coinspack6")));
        Assert.All(answers, a => Assert.True(a.Success, a.ErrorReport));
        Assert.Single(answers, a => a.Value == ReceiptAnswer.Fresh);
        Assert.Equal(7, answers.Count(a => a.Value == ReceiptAnswer.RedeemedByOther));
    }

    [Theory]
    [InlineData(null, "Session:", HttpStatusCode.Unauthorized)]
    [InlineData("{\"productId\":\"coinspack1\"}", "TransactionId:", HttpStatusCode.BadRequest)]
    [InlineData("{\"transactionId\":\"T9\",\"productId\":\"\"}", "ProductId:", HttpStatusCode.BadRequest)]
    public async Task A_redeem_without_session_or_ids_is_refused_and_records_nothing(string? json, string detail, HttpStatusCode status)
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var ann = await server.GuestAsync();
        var response = await server.SendAsync(HttpMethod.Post, "api/purchases/redeem", json is null ? null : ann.SessionTicket,
            new StringContent(json ?? "{\"transactionId\":\"T9\",\"productId\":\"coinspack1\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(status, response.StatusCode);
        Assert.StartsWith(detail, (await TestBackend.ErrorOf(response)).Details);
        Assert.Equal(ReceiptAnswer.Fresh, (await ann.RedeemPurchaseAsync("T9", "coinspack1")).Value);
    }
}
