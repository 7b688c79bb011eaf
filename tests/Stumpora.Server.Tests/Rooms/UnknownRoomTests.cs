/*
 * Floods a server with 3,000 joins (4 sockets of 750) for room names that do not exist, and checks
 * that the number of live room grains falls back to where it began. The same server must then
 * still fail, create and join a room properly.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Stumpora.Server.Tests.Rooms;

public sealed class UnknownRoomTests
{
    private const int Sockets = 4;
    private const int JoinsPerSocket = 750;

    [Fact]
    public async Task Joins_of_thousands_of_unknown_names_leave_no_room_alive_and_real_rooms_still_work()
    {
        // Every guess has to be answered with code 1, so the limits on frames and name tries must
        // not cut in.
        await using var server = await TestServer.StartAsync(
            "--Rooms:MaxFramesPerSecond", "100000", "--Rooms:FrameBurst", "100000",
            "--Rooms:NameTriesPerAccount", "0", "--Rooms:NameTriesPerAddress", "0");
        var management = server.App.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
        var before = await LiveRooms(management);

        await Task.WhenAll(Enumerable.Range(0, Sockets).Select(async s =>
        {
            using var raw = await RawSocket.ConnectAsync(server, "guess" + s);
            for (var i = 0; i < JoinsPerSocket; i++)
            {
                await raw.SendAsync($$"""{"op":"join","name":"nobody-{{s}}-{{i}}"}""");
            }
            // Replies are read only after all the joins are sent, so up to 750 requests are open
            // on a socket at once.
            for (var i = 0; i < JoinsPerSocket; i++)
            {
                Assert.Equal(1, (await raw.Expect("joinFailed")).GetProperty("code").GetInt32());
            }
        }));

        var live = await LiveRooms(management);
        // Activations go away in their own time, so this polls for up to about ten seconds.
        for (var wait = 0; wait < 100 && live > before; wait++)
        {
            await Task.Delay(100);
            live = await LiveRooms(management);
        }
        Assert.Equal(before, live);

        using var host = server.Player("Host");
        using var friend = server.Player("Friend");
        await Pump.Connect(host, friend);
        // The name is tried before it exists, so a failed join must not spoil it for the create
        // that follows.
        Assert.True(friend.Client.JoinRoom("7777771"));
        await Pump.Until(() => friend.Saw("JoinRoomFailed"), friend);
        Assert.True(host.Client.CreateRoom("7777771", StakeRooms.Options("50")));
        await Pump.Until(() => host.Client.InRoom, host);
        Assert.True(friend.Client.JoinRoom("7777771"));
        await Pump.Until(() => friend.Client.InRoom && host.Entered.Count == 1, host, friend);
        Assert.Equal(before + 1, await LiveRooms(management));
    }

    /// <summary>
    /// Sums the activations over every statistics entry whose type name contains "RoomGrain";
    /// renaming that grain would make this count 0.
    /// </summary>
    private static async Task<int> LiveRooms(IManagementGrain management) =>
        (await management.GetSimpleGrainStatistics())
            .Where(s => s.GrainType.Contains("RoomGrain", StringComparison.Ordinal))
            .Sum(s => s.ActivationCount);
}
