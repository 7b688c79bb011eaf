/*
 * Checks the named server functions, the analytics events and how the client behaves when no
 * server answers. The first two tests act through HTTP clients, then read the result from the
 * server's own stores through its service container. Social tokens come from the network served
 * under /social on the same test server, so a login there has to precede the function calls that
 * carry a token. The last test starts no server and points a client at a closed port.
 */
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server.Backend.Analytics;
using Stumpora.Server.Backend.Functions;

namespace Stumpora.Server.Tests.Backend;

public sealed class FunctionTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task Functions_keep_their_records_and_check_every_social_token(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var annNet = new SocialNetworkClient(server.Http, new Uri(server.Address, "social"));
        var bobNet = new SocialNetworkClient(server.Http, new Uri(server.Address, "social"));
        var annToken = (await annNet.LogInWithReadPermissionsAsync("ann", "ann-pass", ["public_profile"])).Value!;
        // Invitations go out in the name of the signed-in player, so Ann signs in with her social account.
        var ann = server.Client();
        Assert.True((await ann.LoginWithSocialAsync("stumpora", annToken.AccessToken, true)).Success);
        var bobLogin = (await bobNet.LogInWithReadPermissionsAsync("bob", "bob-pass", ["public_profile"])).Value!;

        Assert.True((await ann.PostToFunctionAsync("setPlayerChoice", """{"UserID":"ann-1","City":"Pune","SelectedTeam":"3"}""")).Success);
        Assert.True((await ann.PostToFunctionAsync("setFirebaseDeviceToken",
            $$"""{"FacebookAccessToken":"{{annToken.AccessToken}}","FirebaseDeviceTokenString":"device-ann"}""")).Success);
        // Bob's user id is sent where an access token belongs. The 401 shows that knowing an id is
        // not enough to register a device.
        var forged = await ann.PostToFunctionAsync("setFirebaseDeviceToken", $$"""{"FacebookAccessToken":"{{bobLogin.UserId}}","FirebaseDeviceTokenString":"stolen"}""");
        Assert.Equal(401, forged.Status);

        // RecieverFacebookAccessToken carries Bob's user id, not a token; the pending notification
        // is later looked up by that same id. The sender is proved by a real token.
        var invite = $$"""{"SenderFacebookAccessToken":"{{annToken.AccessToken}}","RecieverFacebookAccessToken":"{{bobLogin.UserId}}","Title":"Let's play!!!","Body":"You can't defeat me!","RoomID":"4821"}""";
        Assert.True((await ann.PostToFunctionAsync("sendnotification", invite)).Success);
        // Only the receiver changes, to an id nobody has, so the 404 concerns the receiver and not
        // the sender.
        Assert.Equal(404, (await ann.PostToFunctionAsync("sendnotification", invite.Replace(bobLogin.UserId, "12345"))).Status);
        // A new client that never signed in, hence 401.
        Assert.Equal(401, (await server.Client().PostToFunctionAsync("setPlayerChoice", """{"UserID":"x","City":"y","SelectedTeam":"z"}""")).Status);

        var functions = server.Services.GetRequiredService<FunctionStore>();
        Assert.Equal(["device-ann"], await functions.DeviceTokensAsync(annToken.UserId));
        // Exactly one entry: the invitation that was accepted.
        var pending = Assert.Single(await functions.PendingNotificationsAsync(bobLogin.UserId));
        Assert.Equal((annToken.UserId, "Let's play!!!", "You can't defeat me!", "4821"), (pending.SenderSocialId, pending.Title, pending.Body, pending.RoomId));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Analytics_events_are_kept_with_their_parameters(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.GuestAsync();
        Assert.True((await ann.SendAnalyticsEventAsync("Login")).Success);
        Assert.True((await ann.SendAnalyticsEventAsync("GameStart", new Dictionary<string, string> { ["coins"] = "500" })).Success);
        Assert.Equal(400, (await ann.SendAnalyticsEventAsync("")).Status);

        var events = await server.Services.GetRequiredService<AnalyticsStore>().EventsOfAsync(ann.AccountId!);
        // The list must match in full and in sending order: an event without parameters is kept as
        // "{}", and the refused empty name left no row.
        Assert.Equal([("Login", "{}"), ("GameStart", "{\"coins\":\"500\"}")], events);
    }

    [Fact]
    public async Task The_client_reports_an_unreachable_server_as_a_result()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // The var pattern only names the new listener inside the expression, so that it can be
        // handed to Start.
        var port = System.Net.Sockets.TcpListener.Create(0) is var probe ? Start(probe) : 0;
        var client = new BackendClient(http, new Uri($"http://127.0.0.1:{port}/"));
        var result = await client.LoginWithEmailAsync("ann@example.com", "secret-1");
        Assert.False(result.Success);
        // No HTTP response exists, so the status is 0. The failure must arrive as a result, not as
        // an exception.
        Assert.Equal(0, result.Status);
        Assert.Equal("Cannot reach the server", result.ErrorMessage);
        Assert.False(client.IsLoggedIn);
        Assert.False(await client.IsReachableAsync());
    }

    // A port that was free a moment ago and has nothing listening now.
    private static int Start(System.Net.Sockets.TcpListener probe)
    {
        // Port 0 lets the system choose; LocalEndpoint holds the real number only once the
        // listener has started.
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
