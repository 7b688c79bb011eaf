using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Rooms as the game makes them: "Room" = "TestRoom" and the stake key = 0, both lobby-visible.</summary>
internal static class StakeRooms
{
    public static PropertyTable Expected(string stake) => new() { ["Room"] = "TestRoom", [stake] = 0 };

    public static RoomOptions Options(string stake, int ttl = 10) => new()
    {
        MaxPlayers = 2,
        PlayerTtl = ttl,
        CustomRoomProperties = Expected(stake),
        CustomRoomPropertiesForLobby = ["Room", stake],
    };

    /// <summary>The game's random matchmaking: join a random room for the stake, or make one and wait in it.</summary>
    public static async Task FindOrCreate(TestPlayer player, string stake, int ttl = 10)
    {
        var failedBefore = player.Calls.Count(c => c == "JoinRandomFailed");
        Assert.True(player.Client.JoinRandomRoom(Expected(stake), 2));
        await Pump.Until(() => player.Client.InRoom || player.Calls.Count(c => c == "JoinRandomFailed") > failedBefore, player);
        if (!player.Client.InRoom)
        {
            Assert.True(player.Client.CreateRoom(null, Options(stake, ttl)));
            await Pump.Until(() => player.Client.InRoom, player);
        }
    }
}
