/*
 * Checks how a room hands out dice: rolls are drawn from a numbered stream whose commitment is
 * published in the room's properties before play, and whose seed is told at the end so that
 * players can verify them. Tests pair two players through Paired, ask for draws or seeds, and
 * compare the notices each client collected. A draw names the stream and the player's own roll
 * number, while the notice also carries the roll's place in the whole stream. All tests share one
 * server, so each uses a stake of its own.
 */
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;

namespace Stumpora.Server.Tests.Rooms;

public sealed class DiceStreamTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    /// <summary>
    /// Reads the stream number and commitment from the given player's own copy of the room, so two
    /// players' views can be compared. Throws when the property cannot be decoded.
    /// </summary>
    private static (int Stream, byte[] Commitment) Commitment(TestPlayer p) =>
        DiceFrames.CommitFromWire(p.Client.CurrentRoom!.CustomProperties[DiceFrames.CommitKey]) ?? throw new InvalidOperationException("no dice commitment");

    /// <summary>
    /// The stake must differ between tests, or players left over from one could be matched with
    /// those of another. Returns when both are seated; the caller disposes the players.
    /// </summary>
    private async Task<(TestPlayer A, TestPlayer B)> Paired(string stake)
    {
        var a = Server.Player("A");
        var b = Server.Player("B");
        await Pump.Connect(a, b);
        await StakeRooms.FindOrCreate(a, stake);
        await StakeRooms.FindOrCreate(b, stake);
        await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
        return (a, b);
    }

    [Fact]
    public async Task Each_players_rolls_are_numbered_once_told_the_same_to_both_and_the_seed_opens_the_commitment()
    {
        var (a, b) = await Paired("dice-1");
        using var _a = a;
        using var _b = b;
        var (stream, commitment) = Commitment(a);
        Assert.Equal(1, stream);
        Assert.Equal(commitment, Commitment(b).Commitment);

        Assert.True(a.Client.RequestDiceDraw(1, 0));
        Assert.True(a.Client.RequestDiceDraw(1, 0)); // a duplicated request
        // The repeated request is answered with the same roll again, so there are two notices but
        // one roll drawn.
        await Pump.Until(() => a.DiceKeys.Count == 2 && b.DiceKeys.Count == 2, a, b);
        // B's first roll is the stream's second, whatever number B's device thinks the match is at.
        Assert.True(b.Client.RequestDiceDraw(1, 0));
        await Pump.Until(() => a.DiceKeys.Count == 3 && b.DiceKeys.Count == 3, a, b);
        // Keys are turned into hex because byte arrays inside tuples would be compared by
        // reference, not by content.
        Assert.Equal(a.DiceKeys.Select(k => (k.Roll, k.Actor, k.N, Convert.ToHexString(k.Key))), b.DiceKeys.Select(k => (k.Roll, k.Actor, k.N, Convert.ToHexString(k.Key))));
        // Gives the second notice the first one's key array, so that this compares the remaining
        // fields; the next line compares the bytes.
        Assert.Equal(a.DiceKeys[0], a.DiceKeys[1] with { Key = a.DiceKeys[0].Key });
        Assert.Equal(a.DiceKeys[0].Key, a.DiceKeys[1].Key);
        Assert.Equal((0, a.Client.LocalPlayer.ActorNumber, 0), (a.DiceKeys[0].Roll, a.DiceKeys[0].Actor, a.DiceKeys[0].N));
        // Roll counts through the stream and N through one player's rolls. After A's roll 0, B's
        // first is therefore roll 1 with N 0.
        Assert.Equal((1, b.Client.LocalPlayer.ActorNumber, 0), (a.DiceKeys[2].Roll, a.DiceKeys[2].Actor, a.DiceKeys[2].N));

        // A device that missed a notice looks the roll up: told to it alone, nothing drawn.
        Assert.True(b.Client.RequestDiceDraw(1, 0, of: a.Client.LocalPlayer.ActorNumber));
        await Pump.Until(() => b.DiceKeys.Count == 4, a, b);
        Assert.Equal(a.DiceKeys[0].Key, b.DiceKeys[3].Key);
        // A has drawn only its roll 0, so a look-up of roll 1 is refused with an error and must
        // not draw it.
        Assert.True(b.Client.RequestDiceDraw(1, 1, of: a.Client.LocalPlayer.ActorNumber));
        await Pump.Until(() => b.Errors.Count == 1, a, b);
        Assert.Equal(3, a.DiceKeys.Count);

        // One player's ask is not enough: the other may still be rolling.
        Assert.True(a.Client.RequestDiceSeed(1));
        await Pump.For(TimeSpan.FromMilliseconds(300), a, b);
        Assert.Empty(a.DiceSeeds);
        Assert.True(b.Client.RequestDiceSeed(1));
        await Pump.Until(() => a.DiceSeeds.Count == 1 && b.DiceSeeds.Count == 1, a, b);
        var seed = a.DiceSeeds[0].Seed;
        Assert.True(DiceStream.Opens(seed, commitment));
        Assert.Equal(DiceStream.RollKey(seed, 0), a.DiceKeys[0].Key);
        // The third notice is the stream's roll 1, since the second only repeated roll 0.
        Assert.Equal(DiceStream.RollKey(seed, 1), a.DiceKeys[2].Key);

        // The next match in the room gets a new stream; the old one draws no more.
        await Pump.Until(() => Commitment(a).Stream == 2 && Commitment(b).Stream == 2, a, b);
        Assert.NotEqual(commitment, Commitment(a).Commitment);
        // Still names stream 1, which ended when its seed was told, so the request gets an error
        // and no key.
        Assert.True(a.Client.RequestDiceDraw(1, 1));
        await Pump.Until(() => a.Errors.Count > 0, a);
        Assert.Equal(3, a.DiceKeys.Count);
    }

    [Fact]
    public async Task Nobody_draws_ahead_of_the_next_roll_nor_rewrites_the_commitment()
    {
        var (a, b) = await Paired("dice-2");
        using var _a = a;
        using var _b = b;
        var commitment = Commitment(a);

        Assert.True(a.Client.RequestDiceDraw(1, 1));
        Assert.True(a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { [DiceFrames.CommitKey] = DiceFrames.CommitToWire(1, new byte[32]) }));
        // One error for asking for roll 1 while roll 0 is still next, and one for writing the
        // commitment property from a client.
        await Pump.Until(() => a.Errors.Count == 2, a);
        Assert.Contains(a.Errors, e => e.Contains("not your next one", StringComparison.Ordinal));
        Assert.Contains(a.Errors, e => e.Contains("room service alone", StringComparison.Ordinal));
        // Gives a wrongly accepted draw or property time to reach B before B's view is checked.
        await Pump.For(TimeSpan.FromMilliseconds(200), a, b);
        Assert.Empty(b.DiceKeys);
        Assert.Equal(commitment.Commitment, Commitment(b).Commitment);
    }

    [Fact]
    public async Task A_room_waiting_for_its_second_player_hands_out_nothing()
    {
        using var a = Server.Player("A");
        await Pump.Connect(a);
        await StakeRooms.FindOrCreate(a, "dice-3");
        // With one player in the room no match has begun, so even the first roll is refused.
        Assert.True(a.Client.RequestDiceDraw(1, 0));
        await Pump.Until(() => a.Errors.Count > 0, a);
        Assert.Empty(a.DiceKeys);
    }

    [Fact]
    public async Task When_the_other_player_leaves_without_asking_the_one_who_asked_gets_the_seed()
    {
        var (a, b) = await Paired("dice-4");
        using var _a = a;
        using var _b = b;
        var commitment = Commitment(a).Commitment;
        Assert.True(a.Client.RequestDiceSeed(1));
        await Pump.For(TimeSpan.FromMilliseconds(200), a, b);
        // A's ask is on record but does not suffice while B is still in the room and could roll.
        Assert.Empty(a.DiceSeeds);
        // Leaving for good ends B's part in the match, so A's earlier ask is now enough and A need
        // not repeat it.
        Assert.True(b.Client.LeaveRoom(forGood: true));
        await Pump.Until(() => a.DiceSeeds.Count == 1, a, b);
        Assert.True(DiceStream.Opens(a.DiceSeeds[0].Seed, commitment));
    }
}
