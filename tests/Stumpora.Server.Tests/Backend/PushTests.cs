/*
 * Follows invitations from the "sendnotification" function to the receiver's long poll,
 * WaitForPushAsync. SocialPlayerAsync signs players in through the social network endpoint; the
 * sender then proves itself with its access token and names the receiver by user ID. The tests
 * cover waking a waiting receiver, refusals, delivery in portions, the cap on open waits, and two
 * servers sharing one store. Where timing matters, OpenWaitsReach holds the test back until the
 * server has registered a wait.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Server.Backend.Functions;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Server.Tests.Backend;

public sealed class PushTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task A_queued_invitation_reaches_its_signed_in_receiver_once_in_the_senders_name(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var (ann, annToken) = await SocialPlayerAsync(server, "ann");
        var (bob, bobToken) = await SocialPlayerAsync(server, "bob");
        var (carl, _) = await SocialPlayerAsync(server, "carl");
        Assert.True((await ann.UpdateDisplayNameAsync("Ann the Bowler")).Success);

        // Bob's client is already waiting when the invitation is queued: it answers at once.
        var start = Environment.TickCount64;
        var waiting = bob.WaitForPushAsync(20);
        // Carl waits through the same moment and must come back empty, which shows the invitation
        // went to Bob alone.
        var carlWaiting = carl.WaitForPushAsync(1);
        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(annToken.AccessToken, bobToken.UserId, "4821370"))).Success);
        var got = await waiting;
        // Bob's wait may last 20 seconds, so an answer within 15 means he was woken and did not
        // merely time out.
        Assert.True(Environment.TickCount64 - start < 15_000, "The waiting receiver was not woken.");
        var message = Assert.Single(got.Value!);
        Assert.Equal(("Ann the Bowler", "Let's play!!!", "4821370"), (message.From, message.Title, message.Data["RoomID"]));
        // The receiver learns who invited, never the sender's access token.
        Assert.Equal(annToken.UserId, message.Data["SenderFacebookAccessToken"]);
        Assert.DoesNotContain(annToken.AccessToken, string.Join(",", message.Data.Values));

        Assert.Empty((await carlWaiting).Value!);
        // A wait of 0 returns what is queued right now; empty means the first answer took the
        // invitation off the queue.
        Assert.Empty((await bob.WaitForPushAsync(0)).Value!);
    }

    [Theory, SqliteStore]
    public async Task Nobody_sends_in_anothers_name_nor_collects_without_a_session_nor_holds_a_wait_too_long(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var (_, annToken) = await SocialPlayerAsync(server, "ann");
        var (bob, bobToken) = await SocialPlayerAsync(server, "bob");
        var mallory = await server.GuestAsync();

        // Mallory holds Ann's token, but the invitation would go out in Mallory's session.
        var forged = await mallory.PostToFunctionAsync("sendnotification", Invite(annToken.AccessToken, bobToken.UserId, "1111110"));
        Assert.Equal(403, forged.Status);
        // The refusal must come before anything is queued, or Bob would find the invitation here.
        Assert.Empty((await bob.WaitForPushAsync(0)).Value!);

        Assert.Equal(401, (await server.Client().WaitForPushAsync(0)).Status);
        // Waits out of range, 26 and the -1 below, are refused with 400 rather than cut to the
        // nearest allowed value.
        Assert.Equal(400, (await bob.WaitForPushAsync(26)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Get, "api/push?wait=-1", bob.SessionTicket)).StatusCode);
    }

    [Theory, SqliteStore]
    public async Task A_flood_of_invitations_arrives_a_few_at_a_time_and_none_is_lost(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var (ann, annToken) = await SocialPlayerAsync(server, "ann");
        var (bob, bobToken) = await SocialPlayerAsync(server, "bob");
        var sent = 0;
        // The room numbers run from 10000000 to 10000110 and are all different, so a message
        // delivered twice shows up as a repeat below.
        for (var i = 0; i < 12; i++)
        {
            // The back-end may limit how many one sender queues; what it queued must all arrive.
            if ((await ann.PostToFunctionAsync("sendnotification", Invite(annToken.AccessToken, bobToken.UserId, $"10000{i:00}0"))).Success)
            {
                sent++;
            }
        }
        var first = (await bob.WaitForPushAsync(0)).Value!;
        Assert.True(first.Count <= InvitationDelivery.MaxPerAnswer);
        // Two collections must bring everything, so this holds as long as no more than twice
        // MaxPerAnswer were queued.
        var all = first.Concat((await bob.WaitForPushAsync(0)).Value!).Select(m => m.Data["RoomID"]).ToList();
        Assert.Equal(sent, all.Count);
        Assert.Equal(all.Distinct().Count(), all.Count);
    }

    [Theory, SqliteStore]
    public async Task An_account_keeps_a_few_push_waits_open_a_newer_one_ends_the_oldest_and_nobody_else_is_touched(string store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var delivery = server.Services.GetRequiredService<InvitationDelivery>();
        var (ann, annToken) = await SocialPlayerAsync(server, "ann");
        var (bob, bobToken) = await SocialPlayerAsync(server, "bob");
        var (carl, carlToken) = await SocialPlayerAsync(server, "carl");
        var carlWaiting = carl.WaitForPushAsync(20);
        // Carl's wait has to be registered before Bob's flood starts, otherwise the test could not
        // show that the flood leaves it alone.
        await OpenWaitsReach(delivery, carl.AccountId!, 1);

        // Bob (or a script with his session) opens more waits than the cap: the oldest end at once, empty.
        var waits = new List<Task<BackendResult<List<BackendPushMessage>>>>();
        // Opens two waits more than the cap, one at a time, so the order of opening is certain and
        // the first two are the oldest. The open count climbs to the cap and stays there: with a
        // cap of 3, five waits would give 1, 2, 3, 3, 3.
        for (var i = 0; i < InvitationDelivery.MaxWaitsPerAccount + 2; i++)
        {
            waits.Add(bob.WaitForPushAsync(8));
            await OpenWaitsReach(delivery, bob.AccountId!, Math.Min(i + 1, InvitationDelivery.MaxWaitsPerAccount));
        }
        var ended = await Task.WhenAll(waits.Take(2));
        // A wait pushed out by a newer one is a success with no messages, not an error, so a
        // client can treat it like an ordinary timeout.
        Assert.All(ended, r => Assert.Equal((true, 0), (r.Success, r.Value!.Count)));
        Assert.Equal(InvitationDelivery.MaxWaitsPerAccount, delivery.OpenWaits(bob.AccountId!));
        Assert.False(carlWaiting.IsCompleted);
        Assert.Equal(1, delivery.OpenWaits(carl.AccountId!));

        // Nothing is lost to the cap: the invitations still arrive, Bob's in one of his open waits.
        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(annToken.AccessToken, carlToken.UserId, "2222220"))).Success);
        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(annToken.AccessToken, bobToken.UserId, "3333330"))).Success);
        Assert.Equal("2222220", Assert.Single((await carlWaiting).Value!).Data["RoomID"]);
        // Which of Bob's remaining waits receives the invitation is left open, so the answers of
        // all of them are joined, along with anything still queued. Exactly one message in the sum
        // means it was neither lost nor delivered twice.
        var bobs = (await Task.WhenAll(waits.Skip(2))).SelectMany(r => r.Value!).Concat((await bob.WaitForPushAsync(0)).Value!);
        Assert.Equal("3333330", Assert.Single(bobs).Data["RoomID"]);
        // Once the waits have ended they no longer count against the account.
        Assert.Equal(0, delivery.OpenWaits(bob.AccountId!));
    }

    [Theory, RedisStore]
    public async Task An_invitation_queued_on_one_server_wakes_its_receiver_waiting_on_another_at_once(string store)
    {
        // Looks of their own so rare that only the wake-up can bring the invitation within the wait.
        string[] rare = ["--Backend:PushRecheckInterval", "00:10:00"];
        await using var first = await TestBackend.StartAsync(store, null, rare);
        // The second server is started from the first and shares its store, but it has its own
        // InvitationDelivery with its own open waits.
        await using var second = await first.StartAnotherAsync(rare);
        var (ann, annToken) = await SocialPlayerAsync(first, "ann");
        var (bob, bobToken) = await SocialPlayerAsync(second, "bob");
        var waiting = bob.WaitForPushAsync(20);
        // Bob waits on the second server, so that server's delivery is the one to ask. Sending
        // earlier could let him simply find the invitation on arrival, with no wake-up between the
        // servers.
        await OpenWaitsReach(second.Services.GetRequiredService<InvitationDelivery>(), bob.AccountId!, 1);

        Assert.True((await ann.PostToFunctionAsync("sendnotification", Invite(annToken.AccessToken, bobToken.UserId, "4444440"))).Success);
        Assert.Equal("4444440", Assert.Single((await waiting).Value!).Data["RoomID"]);
    }

    /// <summary>
    /// Polls every 10 ms and fails after 10 seconds. The match is exact, so a count that jumps past
    /// the target between two looks is not noticed.
    /// </summary>
    private static async Task OpenWaitsReach(InvitationDelivery delivery, string account, int count)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (delivery.OpenWaits(account) != count)
        {
            Assert.True(Environment.TickCount64 < deadline, $"The open waits of {account} never reached {count}.");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// The values are pasted into the JSON unescaped, so they must hold no quotes or backslashes.
    /// Callers pass the receiver's user ID, although the field is named after an access token.
    /// </summary>
    private static string Invite(string senderToken, string receiver, string room) =>
        $$"""{"SenderFacebookAccessToken":"{{senderToken}}","RecieverFacebookAccessToken":"{{receiver}}","Title":"Let's play!!!","Body":"You can't defeat me!","RoomID":"{{room}}"}""";

    /// <summary>
    /// Logs in to the social network first, with a password made from the name, then uses that
    /// token to open a game session. The token is returned as well, because Invite needs its
    /// AccessToken for a sender and its UserId for a receiver.
    /// </summary>
    private static async Task<(BackendClient Client, SocialLogin Token)> SocialPlayerAsync(TestBackend server, string name)
    {
        var net = new SocialNetworkClient(server.Http, new Uri(server.Address, "social"));
        var token = (await net.LogInWithReadPermissionsAsync(name, name + "-pass", ["public_profile"])).Value!;
        var client = server.Client();
        Assert.True((await client.LoginWithSocialAsync("stumpora", token.AccessToken, true)).Success);
        return (client, token);
    }
}
