/*
 * Checks that the event digest of a disconnected player survives the death of the server holding
 * the room. Two server processes share a cluster and a fresh database schema; A creates the room
 * on the first, sends two events and disconnects, and then that server is killed. Once B is told
 * the room was restored, A rejoins through the second server, both report the end, and the digest
 * stored for seat one is compared with one computed locally by EventChain. Each wait guards the
 * step after it, so their order matters.
 */
using Npgsql;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;
using Stumpora.Server.Sessions;
using Stumpora.Server.Tests.Backend;
using Stumpora.Server.Tests.Rooms;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>A dropped seat's digest lives in the room's backup: a room made again on a living server still has it.</summary>
public sealed class MovedRoomDigestTests
{
    private static readonly RaiseEventOptions ToOthers = new() { Receivers = ReceiverGroup.Others };

    private static readonly MatchState Final = new(40, 30, 40, 30, 3, 3, 0, new PowerCounts(1, 1, 1), new PowerCounts(0, 1, 1));

    [ClusterFact]
    public async Task A_player_who_dropped_before_the_room_s_server_died_goes_on_with_its_digest_in_the_room_made_again()
    {
        var schema = "d" + Guid.NewGuid().ToString("N");
        await using var admin = NpgsqlDataSource.Create(StoreKinds.PostgresConnection!);
        await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await create.ExecuteNonQueryAsync();
        }
        var database = new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection!) { SearchPath = schema }.ConnectionString;
        try
        {
            var tickets = SignedTickets.Fresh();
            string[] cluster = ["--Backend:Database", "postgres:" + database, "--Rooms:Clustering", "redis", "--Rooms:RedisConnection", StoreKinds.RedisConnection!,
                "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N"), "--Rooms:ProbeTimeoutSeconds", "1", "--Rooms:MissedProbesLimit", "2"];
            // The first brings the schema up; the second then finds it made.
            await using var first = await ChildServer.StartAsync(tickets.Key, cluster);
            await using var second = await ChildServer.StartAsync(tickets.Key, cluster);
            // Not in a using, because A is disposed halfway through, before its server dies.
            var a = new TestPlayer(first.Rooms, tickets.Mint("acct-a", "A"), "A");
            using var b = new TestPlayer(second.Rooms, tickets.Mint("acct-b", "B"), "B");
            await Pump.Connect(a, b);
            // The room lives on A's server (the creator's).
            Assert.True(a.Client.CreateRoom("moved-" + Guid.NewGuid().ToString("N")[..8], StakeRooms.Options("50", ttl: 30_000)));
            await Pump.Until(() => a.Client.InRoom, a);
            var name = a.Client.CurrentRoom!.Name;
            Assert.True(b.Client.JoinRoom(name));
            await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
            var actor = a.Client.LocalPlayer.ActorNumber;
            void Send(TestPlayer p, byte code, int seq, object? payload) => Assert.True(p.Client.RaiseEvent(code, new SequencedEvent(seq, payload).ToWire(), ToOthers));
            Send(a, MatchEventCode.Move, 1, new object?[] { 4, 1, 4, 0 });
            Send(a, MatchEventCode.Turn, 2, new object?[] { 2 });
            // B having received both events shows that they went through the room before A leaves.
            await Pump.Until(() => b.Events.Count == 2, a, b);

            // A drops, then the server holding the room dies: B's server makes it again from its backup.
            a.Client.Disconnect();
            a.Dispose();
            // The seat must be inactive first; killing the server earlier would test a connection
            // lost with its server instead of one dropped before.
            await Pump.Until(() => b.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, b);
            await first.KillAsync();
            await Pump.Until(TimeSpan.FromSeconds(30), () => b.RoomsLost.Count == 1, b);
            Assert.True(b.RoomsLost[0].Restored);

            // A new client under the same account, so that joining by name leads back to A's old
            // seat.
            using var back = new TestPlayer(second.Rooms, tickets.Mint("acct-a", "A"), "A");
            await Pump.Connect(back);
            Assert.True(back.Client.JoinRoom(name));
            await Pump.Until(() => back.Client.InRoom, back, b);
            // Number 2 was already counted before the drop. The expected chain below holds Turn
            // once, so counting this repeat would make the digests differ.
            Send(back, MatchEventCode.Turn, 2, new object?[] { 2 });
            Send(back, MatchEventCode.GameComplete, 3, new object?[] { 1, Final.ToWire() });
            // Numbers run per sender: B has sent nothing yet, so its first event is 1 while A goes
            // on with 3.
            Send(b, MatchEventCode.GameComplete, 1, new object?[] { 1, Final.ToWire() });

            string? kept = null;
            await using var source = NpgsqlDataSource.Create(database);
            // Up to 100 rounds of 100 ms, about ten seconds plus query time; no row or a null
            // column leaves kept null and the loop goes on.
            for (var i = 0; i < 100 && kept is null; i++)
            {
                await Pump.For(TimeSpan.FromMilliseconds(100), back, b);
                await using var read = source.CreateCommand("SELECT e.events1 FROM match_records m JOIN match_events e ON e.match_id = m.match_id WHERE m.room = @r");
                read.Parameters.AddWithValue("r", name);
                kept = await read.ExecuteScalarAsync() as string;
            }
            // Move, Turn and GameComplete in the order of their numbers, 1 to 3, as if A had never
            // dropped.
            var chain = new EventChain();
            chain.Add(MatchEventCode.Move, new object?[] { 4, 1, 4, 0 });
            chain.Add(MatchEventCode.Turn, new object?[] { 2 });
            chain.Add(MatchEventCode.GameComplete, new object?[] { 1, Final.ToWire() });
            Assert.Equal(chain.Digest(), EventDigest.Parse(kept));
        }
        finally
        {
            await using var drop = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE");
            await drop.ExecuteNonQueryAsync();
        }
    }
}
