// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Online;

/// <summary>
/// Ann is only a back-end client, while Bob signs in through the game's own client, so the
/// invitation she posts comes up in his running menu.
/// </summary>
public sealed class InvitationTests
{
    [Fact]
    public void An_invitation_reaches_the_signed_in_friend_who_sees_who_and_the_stake_and_joins_that_room()
    {
        using var services = new RestartableServices();
        var ann = SignIn(services, new BackendClient(services.Http, services.Address), "ann", out var annToken);
        Assert.True(ann.UpdateDisplayNameAsync("Ann").GetAwaiter().GetResult().Success);
        var rooms = new RoomJoins();
        // RoomJoins takes the place of the private room service, and its Joined list shows which
        // room codes the menu asked for.
        var game = services.StartGame(MainMenuManager.SceneName, s => s.SetInt(StoredKeys.StartTutorial, 1), h => h.SetService<IPrivateRooms>(rooms));
        game.RunFrame();
        SignIn(services, game.GetService<BackendClient>(), "bob", out var bobToken);
        var menu = game.CurrentScene!.Find<MainMenuManager>()!;
        // The balances are set to cover the 250-coin entry and a life; the "with" copies leave the
        // other balances as they were.
        menu.Player.Wallet.Restore(menu.Player.Wallet.Balances with { Coins = 10_000 });
        menu.Player.Wallet.Restore(menu.Player.Wallet.Balances with { Lives = 3 });

        Post(ann, annToken.AccessToken, bobToken.UserId, "5550011");
        LoginHarness.Pump(game, () => menu.invitationPanel.IsShown);
        game.RunFor(0.4);
        Assert.Equal(("Ann invites you to a private match", "Entry 250 coins"), (menu.invitationFrom, menu.invitationStake));
        Assert.True(game.Log.Contains("Recieved a new message frm: Ann"));
        // The sender's access token travels in the request and must not end up in the receiver's
        // log.
        Assert.False(game.Log.Contains(annToken.AccessToken));

        PlayerClicks.Click(game, "Join", menu.invitationPanel.Element);
        Assert.Equal("5550011", Assert.Single(rooms.Joined));
        var settings = game.GetService<StoredSettings>();
        // Joining also stores the match number and stake that came with the invitation, here 1 and
        // 250.
        Assert.Equal((1, 250), (settings.GetInt(StoredKeys.MatchNo), settings.GetInt(StoredKeys.Coins)));
        Assert.True(menu.privatePanel.IsShown && menu.loadingPrivatePanel.IsShown);
        game.RunFor(0.7);
        Assert.False(menu.invitationPanel.IsShown);

        // A second invitation ignored: the panel goes and no room is joined.
        Post(ann, annToken.AccessToken, bobToken.UserId, "5550020");
        LoginHarness.Pump(game, () => menu.invitationPanel.IsOpen);
        game.RunFor(0.4);
        PlayerClicks.Click(game, "Ignore", menu.invitationPanel.Element);
        game.RunFor(0.7);
        Assert.False(menu.invitationPanel.IsShown);
        // Still the one join from the first invitation; ignoring the second added none and left no
        // pending request.
        Assert.Single(rooms.Joined);
        Assert.Null(game.CurrentScene!.Find<DataManager>()!.PendingMatchRequest);
    }

    /// <summary>
    /// The sender is named by access token but the receiver by user id, although both JSON keys
    /// speak of a token. The doubled dollar sign makes double braces the placeholders, so the
    /// single ones stay literal JSON.
    /// </summary>
    private static void Post(BackendClient sender, string senderToken, string receiver, string room) =>
        Assert.True(sender.PostToFunctionAsync("sendnotification",
            $$"""{"SenderFacebookAccessToken":"{{senderToken}}","RecieverFacebookAccessToken":"{{receiver}}","Title":"Let's play!!!","Body":"You can't defeat me!","RoomID":"{{room}}"}""")
            .GetAwaiter().GetResult().Success);

    /// <summary>
    /// Signs in twice: the social network gives a token for the name and password, then the
    /// back-end accepts that token. The token also goes to the caller, who needs its AccessToken or
    /// UserId for posting.
    /// </summary>
    private static BackendClient SignIn(RestartableServices services, BackendClient client, string name, out SocialLogin token)
    {
        var net = new SocialNetworkClient(services.Http, new Uri(services.Address, "social/"));
        token = net.LogInWithReadPermissionsAsync(name, name + "-pass", ["public_profile"]).GetAwaiter().GetResult().Value!;
        Assert.True(client.LoginWithSocialAsync("stumpora", token.AccessToken, true).GetAwaiter().GetResult().Success);
        return client;
    }
}
