/*
 * Each test starts a backend with very low ceilings set on its command line, spends them to the
 * last unit, and then checks who is refused and who still gets through. Callers are told apart by
 * the address their client appears to come from and by the account they sign in to. Refusals are
 * status 429; where the raw response is at hand, AssertRefused also checks the wait it announces.
 * The order of calls matters, since each step counts on what earlier ones used up.
 */
using System.Net;
using System.Text;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Server.Tests.Backend;

/// <summary>New accounts, analytics events and invitations have ceilings per address and per account; the next player is not hurt.</summary>
public sealed class VolumeLimitTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task New_accounts_from_one_address_stop_at_its_ceiling_while_returning_and_other_players_get_in(string store)
    {
        await using var server = await TestBackend.StartAsync(store, null,
            "--Backend:Limits:RegistrationsPerAddress:Ceiling", "3", "--Backend:Limits:GuestAccountsPerAddress:Ceiling", "3");
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await Addresses.ClientFrom(server, 2).RegisterAsync($"p{i}@example.com", "secret-1", "player" + i)).Success);
        }
        // A plain HTTP client from the same address, because the Retry-After header is read from
        // the raw response.
        using var http = Addresses.HttpFrom(server, 2);
        var refused = await http.PostAsync("api/register", Json("""{"email":"p9@example.com","password":"secret-1","username":"player9"}"""));
        AssertRefused(refused);
        Assert.True((await Addresses.ClientFrom(server, 3).RegisterAsync("other@example.com", "secret-1", "other")).Success);
        // Signing in to an account made here is not a new account.
        Assert.True((await Addresses.ClientFrom(server, 2).LoginWithEmailAsync("p0@example.com", "secret-1")).Success);

        // Three registrations are already spent at this address, yet three guests still get in:
        // the two kinds of account are counted apart.
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await Addresses.ClientFrom(server, 2).LoginWithCustomIdAsync("guest-" + i, true)).Success);
        }
        AssertRefused(await http.PostAsync("api/login/custom-id", Json("""{"customId":"guest-9","createAccount":true}""")));
        // Device sign-ins draw on the same guest ceiling as custom ids, so this first device is
        // refused too.
        Assert.Equal(429, (await Addresses.ClientFrom(server, 2).LoginWithDeviceIdAsync("device-9", true)).Status);
        // The create flag is set although guest-0 exists; the ceiling is full, so success shows
        // that only a really new account counts.
        var returning = await Addresses.ClientFrom(server, 2).LoginWithCustomIdAsync("guest-0", true);
        Assert.True(returning.Success, returning.ErrorReport);
        Assert.False(returning.Value!.NewlyCreated);
        var elsewhere = await Addresses.ClientFrom(server, 3).LoginWithCustomIdAsync("guest-9", true);
        Assert.True(elsewhere.Success, elsewhere.ErrorReport);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Analytics_events_stop_at_the_account_and_address_ceilings(string store)
    {
        await using var server = await TestBackend.StartAsync(store, null,
            "--Backend:Limits:AnalyticsEventsPerAccount:Ceiling", "5", "--Backend:Limits:AnalyticsEventsPerAddress:Ceiling", "8");
        var flooder = await GuestFrom(server, 2, "flooder");
        for (var i = 0; i < 5; i++)
        {
            Assert.True((await flooder.SendAnalyticsEventAsync("Login")).Success);
        }
        // The address has room for 8 events and has taken 5, so these refusals come from the
        // account's ceiling of 5.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(429, (await flooder.SendAnalyticsEventAsync("Login")).Status);
        }
        // The flooder's refused events do not use up the address: a neighbour still has its share.
        var neighbour = await GuestFrom(server, 2, "neighbour");
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await neighbour.SendAnalyticsEventAsync("MainMenu")).Success);
        }
        // The neighbour has sent only 3 of its own 5, but 5 + 3 = 8 fills the address, so this
        // refusal is the address's.
        Assert.Equal(429, (await neighbour.SendAnalyticsEventAsync("MainMenu")).Status);
        Assert.True((await (await GuestFrom(server, 3, "elsewhere")).SendAnalyticsEventAsync("MainMenu")).Success);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Invitations_stop_per_receiver_and_per_sender(string store)
    {
        await using var server = await TestBackend.StartAsync(store, null,
            "--Backend:Limits:InvitationsPerReceiver:Ceiling", "2", "--Backend:Limits:InvitationsPerAccount:Ceiling", "3");
        // Invitations go out in the name of the signed-in player, so each sender signs in with their social account.
        var annToken = await SocialToken(server, "ann");
        var ann = await SocialPlayer(server, annToken);
        var bob = await SocialUser(server, "bob");
        var carl = await SocialUser(server, "carl");
        var dave = await SocialUser(server, "dave");
        // The receiver field takes a user id, despite its name, while the sender field takes ann's
        // access token.
        string Invite(string to) => $$"""{"SenderFacebookAccessToken":"{{annToken}}","RecieverFacebookAccessToken":"{{to}}","Title":"Let's play!!!","Body":"You can't defeat me!","RoomID":"4821"}""";

        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(bob))).Success);
        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(bob))).Success);
        var third = await server.SendAsync(HttpMethod.Post, "api/functions/sendnotification", ann.SessionTicket, Json(Invite(bob)));
        // Bob has had his 2. Ann has sent only 2 of her 3, so the receiver's ceiling is what
        // refuses this one.
        AssertRefused(third);
        // This is ann's third accepted invitation. Had the refused one counted against her, it
        // would be the fourth and fail.
        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(carl))).Success);
        // Dave has received nothing yet, so only ann's own ceiling of 3 can refuse this.
        Assert.Equal(429, (await ann.PostToFunctionAsync("sendnotification", Invite(dave))).Status);

        // Another sender is not held back by ann's count.
        var bobToken = await SocialToken(server, "bob");
        var bobPlayer = await SocialPlayer(server, bobToken);
        // Invite writes ann's token into the body, so it is swapped for bob's to match the player
        // who is signed in.
        Assert.True((await bobPlayer.PostToFunctionAsync("sendnotification", Invite(dave).Replace(annToken, bobToken))).Success);
    }

    private static void AssertRefused(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // Single fails on a missing or repeated header, and the parse accepts only whole seconds,
        // not a date.
        var wait = int.Parse(response.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(wait, 1, 3600);
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// Signs in as a guest from the address ending in lastByte, creating the account if the id is
    /// new. Guests sharing a lastByte share the address ceilings but have their own account
    /// ceilings.
    /// </summary>
    private static async Task<BackendClient> GuestFrom(TestBackend server, int lastByte, string id)
    {
        var client = Addresses.ClientFrom(server, lastByte);
        Assert.True((await client.LoginWithCustomIdAsync(id, true)).Success);
        return client;
    }

    private static async Task<BackendClient> SocialPlayer(TestBackend server, string token)
    {
        var client = server.Client();
        Assert.True((await client.LoginWithSocialAsync("stumpora", token, true)).Success);
        return client;
    }

    /// <summary>
    /// Logs in to the server's own social network with the password name-pass and keeps the access
    /// token; SocialUser makes the same login but keeps the user id.
    /// </summary>
    private static async Task<string> SocialToken(TestBackend server, string name) =>
        (await new SocialNetworkClient(server.Http, new Uri(server.Address, "social")).LogInWithReadPermissionsAsync(name, name + "-pass", ["public_profile"])).Value!.AccessToken;

    private static async Task<string> SocialUser(TestBackend server, string name) =>
        (await new SocialNetworkClient(server.Http, new Uri(server.Address, "social")).LogInWithReadPermissionsAsync(name, name + "-pass", ["public_profile"])).Value!.UserId;
}
