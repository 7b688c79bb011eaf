using Npgsql;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;
using Stumpora.Server.Sessions;
using Stumpora.Server.Tests.Backend;
using Stumpora.Server.Tests.Rooms;
using Stumpora.Server.TestHost;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>
/// A player's connection dies with its server, without a leave: the seat's digest, which lived with
/// that connection, is carried on by the opponent's server, so the match's record is still vouched.
/// </summary>
public sealed class LostConnectionDigestTests
{
    private static readonly RaiseEventOptions ToOthers = new() { Receivers = ReceiverGroup.Others };

    private static readonly MatchState Final = new(40, 30, 40, 30, 3, 3, 0, new PowerCounts(1, 1, 1), new PowerCounts(0, 1, 1));

    private static readonly object?[] Move = [4, 1, 4, 0];

    private static readonly object?[] Turn = [2];

    [ClusterFact]
    public async Task A_player_whose_server_died_with_the_room_goes_on_from_the_count_the_opponent_s_server_kept_and_a_rewritten_event_is_not_counted()
    {
        await using var cluster = await Cluster.StartAsync();
        // The room lives on A's server (the creator's), so A's connection and the room die together.
        var (b, name, actor) = await LoseAsync(cluster, creatorOnFirst: true);
        await Pump.Until(TimeSpan.FromSeconds(30), () => b.RoomsLost.Count == 1, b);
        Assert.True(b.RoomsLost[0].Restored);
        Assert.Equal(Expected(), await ComeBackAndEndAsync(cluster, name, actor, b, seat: 1));
    }

    [ClusterFact]
    public async Task A_player_whose_own_server_died_is_let_back_to_its_seat_in_the_living_room_with_its_count()
    {
        await using var cluster = await Cluster.StartAsync();
        // The room lives on B's server; only A's connection dies with the first.
        var (b, name, actor) = await LoseAsync(cluster, creatorOnFirst: false);
        // The room sees A's connection go once the cluster declares its server dead, and tells B. (The
        // cluster may let go of the room with the dead server's part of its directory: then B's server
        // makes it again, as for a room whose server died.)
        await Pump.Until(TimeSpan.FromSeconds(30), () => b.Client.InRoom && b.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, b);
        Assert.Equal(Expected(), await ComeBackAndEndAsync(cluster, name, actor, b, seat: 2));
    }

    [ClusterFact]
    public async Task A_player_the_room_gave_up_on_before_its_server_was_declared_dead_comes_back_at_once_with_the_count_the_opponent_s_server_kept()
    {
        // The room gives up on a frozen server's connection within a second; the cluster would declare
        // that server dead only after about fifteen, and the player's game is back long before.
        await using var cluster = await Cluster.StartAsync("--Rooms:NoticeTimeoutSeconds", "1", "--Rooms:ProbeTimeoutSeconds", "5", "--Rooms:MissedProbesLimit", "3", "--Rooms:KeepAliveTimeoutSeconds", "60");
        var (a, b, name) = await cluster.PairAsync(creatorOnFirst: false);
        var actor = a.Client.LocalPlayer.ActorNumber;
        Send(a, MatchEventCode.Move, 1, Move);
        Send(a, MatchEventCode.Turn, 2, Turn);
        await Pump.Until(() => b.Events.Count == 2, a, b);
        Signal(cluster.First, "STOP");
        try
        {
            // A notice A's frozen server never takes: the room gives A's connection up.
            b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 2 });
            await Pump.Until(TimeSpan.FromSeconds(10), () => b.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, b);
            Assert.Equal(Expected(), await ComeBackAndEndAsync(cluster, name, actor, b, seat: 2));
        }
        finally
        {
            Signal(cluster.First, "CONT");
        }
    }

    private static void Signal(ChildServer server, string signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, server.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>A on the first server sends two events that reach B on the second; then the first dies, A's connection with it.</summary>
    private static async Task<(TestPlayer B, string Room, int Actor)> LoseAsync(Cluster cluster, bool creatorOnFirst)
    {
        var (a, b, name) = await cluster.PairAsync(creatorOnFirst);
        var actor = a.Client.LocalPlayer.ActorNumber;
        Send(a, MatchEventCode.Move, 1, Move);
        Send(a, MatchEventCode.Turn, 2, Turn);
        await Pump.Until(() => b.Events.Count == 2, a, b);
        await cluster.First.KillAsync();
        a.Dispose();
        return (b, name, actor);
    }

    /// <summary>A comes back to its seat and both end the match; the seat's digest as the room booked it.</summary>
    private static async Task<EventDigest?> ComeBackAndEndAsync(Cluster cluster, string name, int actor, TestPlayer b, int seat)
    {
        var back = await cluster.RejoinAsync("acct-a", name, b);
        Assert.Equal(actor, back.Client.LocalPlayer.ActorNumber);
        // A forged rewrite of an event already counted, under its number, changes nothing of the seat's digest.
        Send(back, MatchEventCode.Turn, 2, new object?[] { 9 });
        Send(back, MatchEventCode.GameComplete, 3, new object?[] { 1, Final.ToWire() });
        Send(b, MatchEventCode.GameComplete, 1, new object?[] { 1, Final.ToWire() });
        return await cluster.EventsOfSeatAsync(name, seat, back, b);
    }

    private static EventDigest Expected()
    {
        var chain = new EventChain();
        chain.Add(MatchEventCode.Move, Move);
        chain.Add(MatchEventCode.Turn, Turn);
        chain.Add(MatchEventCode.GameComplete, new object?[] { 1, Final.ToWire() });
        return chain.Digest();
    }

    private static void Send(TestPlayer p, byte code, int seq, object? payload) =>
        Assert.True(p.Client.RaiseEvent(code, new SequencedEvent(seq, payload).ToWire(), ToOthers));

    /// <summary>Two servers of one cluster over a back-end schema of their own; the second outlives the first.</summary>
    private sealed class Cluster : IAsyncDisposable
    {
        private readonly NpgsqlDataSource _admin;
        private readonly string _schema;
        private readonly List<TestPlayer> _players = [];

        private Cluster(NpgsqlDataSource admin, string schema, string database, SignedTickets tickets, ChildServer first, ChildServer second)
        {
            (_admin, _schema, Database, Tickets, First, Second) = (admin, schema, database, tickets, first, second);
        }

        public string Database { get; }

        public SignedTickets Tickets { get; }

        public ChildServer First { get; }

        public ChildServer Second { get; }

        public static async Task<Cluster> StartAsync(params string[] more)
        {
            var schema = "l" + Guid.NewGuid().ToString("N");
            var admin = NpgsqlDataSource.Create(StoreKinds.PostgresConnection!);
            await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
            {
                await create.ExecuteNonQueryAsync();
            }
            var database = new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection!) { SearchPath = schema }.ConnectionString;
            var tickets = SignedTickets.Fresh();
            string[] settings = ["--Backend:Database", "postgres:" + database, "--Rooms:Clustering", "redis", "--Rooms:RedisConnection", StoreKinds.RedisConnection!,
                "--Rooms:ClusterId", "test-" + Guid.NewGuid().ToString("N"), .. more.Length > 0 ? more : ["--Rooms:ProbeTimeoutSeconds", "1", "--Rooms:MissedProbesLimit", "2"]];
            // The first brings the schema up; the second then finds it made.
            var first = await ChildServer.StartAsync(tickets.Key, settings);
            var second = await ChildServer.StartAsync(tickets.Key, settings);
            return new Cluster(admin, schema, database, tickets, first, second);
        }

        /// <summary>A on the first server and B on the second, paired in a room made by one of them; A's events cross to B's server.</summary>
        public async Task<(TestPlayer A, TestPlayer B, string Room)> PairAsync(bool creatorOnFirst)
        {
            var a = Player(First, "acct-a");
            var b = Player(Second, "acct-b");
            await Pump.Connect(a, b);
            var (creator, joiner) = creatorOnFirst ? (a, b) : (b, a);
            Assert.True(creator.Client.CreateRoom("lost-" + Guid.NewGuid().ToString("N")[..8], StakeRooms.Options("50", ttl: 30_000)));
            await Pump.Until(() => creator.Client.InRoom, creator);
            var name = creator.Client.CurrentRoom!.Name;
            Assert.True(joiner.Client.JoinRoom(name));
            await Pump.Until(() => a.Seats is not null && b.Seats is not null, a, b);
            return (a, b, name);
        }

        /// <summary>The player comes back through the living server, asking again while the room still holds its old connection (as the game does).</summary>
        public async Task<TestPlayer> RejoinAsync(string account, string room, TestPlayer opponent)
        {
            var back = Player(Second, account);
            await Pump.Connect(back);
            for (var attempt = 0; attempt < 20 && !back.Client.InRoom; attempt++)
            {
                var failed = back.Calls.Count(c => c == "JoinRoomFailed");
                Assert.True(back.Client.JoinRoom(room));
                await Pump.Until(() => back.Client.InRoom || back.Calls.Count(c => c == "JoinRoomFailed") > failed, back, opponent);
                if (!back.Client.InRoom)
                {
                    await Pump.For(TimeSpan.FromSeconds(1), back, opponent);
                }
            }
            Assert.True(back.Client.InRoom, back.ToString());
            await Pump.Until(() => opponent.Client.CurrentRoom!.GetPlayer(back.Client.LocalPlayer.ActorNumber) is { IsInactive: false }, back, opponent);
            return back;
        }

        /// <summary>The digest of a seat's events in the room's booked record, once it is booked.</summary>
        public async Task<EventDigest?> EventsOfSeatAsync(string room, int seat, params TestPlayer[] players)
        {
            string? kept = null;
            await using var source = NpgsqlDataSource.Create(Database);
            for (var i = 0; i < 100 && kept is null; i++)
            {
                await Pump.For(TimeSpan.FromMilliseconds(100), players);
                await using var read = source.CreateCommand($"SELECT e.events{seat} FROM match_records m JOIN match_events e ON e.match_id = m.match_id WHERE m.room = @r");
                read.Parameters.AddWithValue("r", room);
                kept = await read.ExecuteScalarAsync() as string;
            }
            return EventDigest.Parse(kept);
        }

        private TestPlayer Player(ChildServer server, string account)
        {
            var player = new TestPlayer(server.Rooms, Tickets.Mint(account, account[^1..].ToUpperInvariant()), account[^1..].ToUpperInvariant());
            _players.Add(player);
            return player;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var player in _players)
            {
                player.Dispose();
            }
            await First.DisposeAsync();
            await Second.DisposeAsync();
            await using (var drop = _admin.CreateCommand($"DROP SCHEMA {_schema} CASCADE"))
            {
                await drop.ExecuteNonQueryAsync();
            }
            await _admin.DisposeAsync();
        }
    }
}
