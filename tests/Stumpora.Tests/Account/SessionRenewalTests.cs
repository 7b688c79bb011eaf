// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server.Backend.Accounts;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Tests.Account;

/// <summary>A session that ends while the player plays: the game signs in again by itself and nothing the player earned is lost or booked twice.</summary>
public sealed class SessionRenewalTests
{
    /// <summary>Ends the session of the first prize booking as it leaves the device, as an expiry at that moment would; answers the ended tickets.</summary>
    private static List<string> EndSessionAtPrize(LoginHarness h)
    {
        var ended = new List<string>();
        h.Network.BeforeSend = async request =>
        {
            if (request.RequestUri!.AbsolutePath.EndsWith("/api/wallet/book", StringComparison.Ordinal) && request.Headers.Authorization?.Parameter is { } ticket
                && (await request.Content!.ReadAsStringAsync()).Contains("\"reason\":\"Prize\"", StringComparison.Ordinal))
            {
                lock (ended)
                {
                    if (ended.Count > 0)
                    {
                        return;
                    }
                    ended.Add(ticket);
                }
                await h.Service<SessionStore>().EndAsync(ticket);
            }
        };
        return ended;
    }

    private static long PrizesBooked(LoginHarness h, string account) =>
        h.Service<Database>().ReadAsync(async c =>
        {
            await using var command = c.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM wallet_bookings WHERE account_id = @a AND reason = 'Prize'";
            var a = command.CreateParameter();
            (a.ParameterName, a.Value) = ("@a", account);
            command.Parameters.Add(a);
            return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }).GetAwaiter().GetResult();

    [Fact]
    public void A_match_won_as_the_session_expires_has_its_prize_in_the_wallet_once_without_signing_in_again()
    {
        using var h = new LoginHarness();
        var game = VouchedComputerMatchTests.SignedIn(h);
        var backend = game.GetService<BackendClient>();
        var account = backend.AccountId!;
        var ended = EndSessionAtPrize(h);
        VouchedComputerMatchTests.WinAgainstTheComputer(h, game);
        var settings = game.GetService<StoredSettings>();
        LoginHarness.Pump(game, () => settings.GetString(StoredKeys.PendingBookings) == "[]", 60);

        // The prize went on the first session's end: the game signed in again by itself and booked it once.
        Assert.Single(ended);
        Assert.True(backend.IsLoggedIn);
        Assert.NotEqual(ended[0], backend.SessionTicket);
        Assert.Equal(account, backend.AccountId);
        Assert.Equal(1, PrizesBooked(h, account));
        var wallet = LoginHarness.Record(game).Wallet;
        Assert.Equal(1, wallet.Wins);
        Assert.Equal(wallet.Balances, backend.GetWalletAsync().GetAwaiter().GetResult().Value);

        // The player leaves the result for the menu, which shows the prize's coins, and no login was asked for.
        var ui = game.CurrentScene!.Find<UIController>()!;
        LoginHarness.Pump(game, () => ui.homeButton.activeInHierarchy);
        ui.homeButton.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        game.RunFrame();
        Assert.Equal(MainMenuManager.InsertCommas(wallet.Coins), game.CurrentScene!.Find<MainMenuManager>()!.TotalCoins_Mainmenu_T);
        Assert.Contains(game.Log.Recent, l => l.Text.Contains("the game signed in again", StringComparison.Ordinal));
        h.Stop(game);
    }
}
