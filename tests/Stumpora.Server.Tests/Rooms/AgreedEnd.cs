using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Two players paired in a room of their own, and the end both devices report (player 1 wins), as the room books it.</summary>
internal static class AgreedEnd
{
    public static readonly MatchState Final = new(40, 30, 40, 30, 3, 3, 0, new PowerCounts(1, 1, 1), new PowerCounts(0, 1, 1));

    /// <summary>The first creates a room named after <paramref name="prefix"/>, the second joins it and the room pairs them; answers the room's name.</summary>
    public static async Task<string> PairAsync(TestPlayer one, TestPlayer two, string prefix)
    {
        var room = prefix + "-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(one.Client.CreateRoom(room, StakeRooms.Options(prefix, ttl: 0)));
        await Pump.Until(() => one.Client.InRoom, one);
        Assert.True(two.Client.JoinRoom(room));
        await Pump.Until(() => one.Seats is not null && two.Seats is not null, one, two);
        return room;
    }

    /// <summary>Both devices send the match's end (event 18) with the same final state.</summary>
    public static void Report(TestPlayer one, TestPlayer two)
    {
        var others = new RaiseEventOptions { Receivers = ReceiverGroup.Others };
        Assert.True(one.Client.RaiseEvent(MatchEventCode.GameComplete, new SequencedEvent(40, new object?[] { 1, Final.ToWire() }).ToWire(), others));
        Assert.True(two.Client.RaiseEvent(MatchEventCode.GameComplete, new SequencedEvent(38, new object?[] { 1, Final.ToWire() }).ToWire(), others));
    }
}
