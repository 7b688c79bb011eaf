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
    /// <summary>What the device sent, and the session ended as the first prize booking left the device (as an expiry at that moment would).</summary>
    private sealed class Sessions
    {
        public List<string> Ended { get; } = [];

        public int PrizeSends;

        /// <summary>While set, the back-end refuses the guest's sign-in (its id no longer names an account).</summary>
        public volatile bool RefuseSignIn;
    }

    private static Sessions EndSessionAtPrize(LoginHarness h)
    {
        var sessions = new Sessions();
        h.Network.BeforeSend = async request =>
        {
            var path = request.RequestUri!.AbsolutePath;
            if (sessions.RefuseSignIn && path.EndsWith("/api/login/custom-id", StringComparison.Ordinal))
            {
                return new HttpResponseMessage(System.Net.HttpStatusCode.NotFound)
                {
                    Content = new StringContent("{\"errorMessage\":\"Account not found\",\"errorDetails\":\"CustomId: no account has this id.\"}", System.Text.Encoding.UTF8, "application/json"),
                };
            }
            if (path.EndsWith("/api/wallet/book", StringComparison.Ordinal) && request.Headers.Authorization?.Parameter is { } ticket
                && (await request.Content!.ReadAsStringAsync()).Contains("\"reason\":\"Prize\"", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref sessions.PrizeSends);
                lock (sessions.Ended)
                {
                    if (sessions.Ended.Count > 0)
                    {
                        return null;
                    }
                    sessions.Ended.Add(ticket);
                }
                await h.Service<SessionStore>().EndAsync(ticket);
            }
            return null;
        };
        return sessions;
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
        var ended = EndSessionAtPrize(h).Ended;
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

    [Fact]
    public void A_prize_whose_session_cannot_be_renewed_waits_quietly_for_the_next_sign_in_and_is_booked_once_then()
    {
        using var h = new LoginHarness();
        var game = VouchedComputerMatchTests.SignedIn(h);
        var account = game.GetService<BackendClient>().AccountId!;
        var sessions = EndSessionAtPrize(h);
        sessions.RefuseSignIn = true;
        VouchedComputerMatchTests.WinAgainstTheComputer(h, game);
        var settings = game.GetService<StoredSettings>();
        LoginHarness.Pump(game, () => game.Log.Contains("waits for the next sign-in"), 30);

        // Resending cannot mend an ended session: nothing goes again, the prize stays on the device.
        var sends = sessions.PrizeSends;
        // Past the first two waits of the resend's back-off (2 s, then 4 s) in real time.
        var until = Environment.TickCount64 + (long)((BookingResend.FirstWait * 3 + 1) * 1000);
        LoginHarness.Pump(game, () => Environment.TickCount64 > until, 30);
        Assert.Equal(1, sends);
        Assert.Equal(sends, sessions.PrizeSends);
        Assert.False(game.GetService<BackendClient>().IsLoggedIn);
        Assert.Contains(new PendingBookings(settings).All, b => b.Reason == Stumpora.Protocol.Wallet.WalletReason.Prize);
        Assert.Equal(0, PrizesBooked(h, account));
        h.Stop(game);

        // The next start signs in with the stored guest id, and the prize is booked then, once.
        sessions.RefuseSignIn = false;
        var next = h.StartGame();
        LoginHarness.Pump(next, () => next.CurrentScene!.Name == MainMenuManager.SceneName);
        LoginHarness.Pump(next, () => next.GetService<StoredSettings>().GetString(StoredKeys.PendingBookings) == "[]");
        Assert.Equal(1, PrizesBooked(h, account));
        Assert.Equal(1, next.GetService<BackendClient>().GetWalletAsync().GetAwaiter().GetResult().Value!.Wins);
        h.Stop(next);
    }

    [Fact]
    public async Task Calls_that_find_the_session_ended_together_sign_in_once_and_a_sign_in_that_cannot_mend_it_forgets_the_session()
    {
        using var h = new LoginHarness();
        var signIns = 0;
        h.Network.BeforeSend = request =>
        {
            if (request.RequestUri!.AbsolutePath.Contains("/api/login/", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref signIns);
            }
            return Task.FromResult<HttpResponseMessage?>(null);
        };
        var ann = Guid.NewGuid().ToString("N");
        var bob = Guid.NewGuid().ToString("N");
        var client = h.NewClient();
        Assert.True((await client.LoginWithCustomIdAsync(ann, true)).Success);
        Assert.True((await h.NewClient().LoginWithCustomIdAsync(bob, true)).Success);
        var account = client.AccountId;

        async Task<(bool Answered, bool SignedIn)> EndAndCall(Func<BackendClient, Task<BackendResult>> renewal)
        {
            client.SessionRenewal = renewal;
            await h.Service<SessionStore>().EndAsync(client.SessionTicket!);
            var calls = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => client.GetWalletAsync()));
            return (calls.All(c => c.Success), client.IsLoggedIn);
        }

        // Five calls meet the ended session at once: one sign-in mends it for all.
        signIns = 0;
        Assert.Equal((true, true), await EndAndCall(async b => await b.LoginWithCustomIdAsync(ann, false)));
        Assert.Equal(1, signIns);
        Assert.Equal(account, client.AccountId);
        // No answer to the sign-in: the session is kept for a later call to mend.
        Assert.Equal((false, true), await EndAndCall(_ => Task.FromResult(BackendResult.Fail(0, "Cannot reach the server", ""))));
        Assert.Equal((true, true), await EndAndCall(async b => await b.LoginWithCustomIdAsync(ann, false)));
        // A sign-in that lands on another account, or is refused, cannot mend it: the session is forgotten and nothing goes with it.
        Assert.Equal((false, false), await EndAndCall(async b => await b.LoginWithCustomIdAsync(bob, false)));
        Assert.True((await client.LoginWithCustomIdAsync(ann, false)).Success);
        Assert.Equal((false, false), await EndAndCall(async b => await b.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), false)));
        // The player logs out while a renewal is on its way: the renewal does not sign them back in.
        Assert.True((await client.LoginWithCustomIdAsync(ann, false)).Success);
        Assert.Equal((false, false), await EndAndCall(async b =>
        {
            b.ForgetSession();
            return await b.LoginWithCustomIdAsync(ann, false);
        }));
    }
}
