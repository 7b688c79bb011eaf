using System.Net;
using Npgsql;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol;
using Stumpora.Server.Tests.Backend;
using Stumpora.Server.Tests.Rooms;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>Three server processes over one PostgreSQL and one Redis behave as one server.</summary>
public sealed class ThreeServerClusterTests
{
    private const string Score = "Global Leaderboard Score";

    [ClusterFact]
    public async Task Accounts_saves_ranks_throttles_and_rooms_span_the_three_processes()
    {
        var connection = StoreKinds.PostgresConnection!;
        var redis = StoreKinds.RedisConnection!;
        var schema = "c" + Guid.NewGuid().ToString("N");
        var prefix = "cluster-" + Guid.NewGuid().ToString("N") + ":";
        await using var admin = NpgsqlDataSource.Create(connection);
        await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await create.ExecuteNonQueryAsync();
        }
        var settings = new Dictionary<string, string>
        {
            ["Backend__Database"] = "postgres:" + new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString,
            ["Backend__Redis"] = redis,
            ["Backend__RedisPrefix"] = prefix,
            ["Backend__PasswordIterations"] = "1000",
            // The test books its matches against the computer back to back.
            ["Backend__Wallet__MinComputerMatch"] = "00:00:00",
            // Wins, not the check of their records, are what the cluster must agree on.
            ["Backend__Wallet__VouchComputerPrizes"] = "false",
            ["Rooms__Clustering"] = "redis",
            ["Rooms__RedisConnection"] = redis,
            ["Rooms__ClusterId"] = "test-" + Guid.NewGuid().ToString("N"),
        };
        // Started side by side on the empty schema, as a deployment starts them.
        var starting = Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(settings, TimeSpan.FromSeconds(90))).ToList();
        try
        {
            await Task.WhenAll(starting);
        }
        catch
        {
            foreach (var started in starting.Where(s => s.IsCompletedSuccessfully))
            {
                await started.Result.DisposeAsync();
            }
            await DropAsync(admin, schema, redis, prefix);
            throw;
        }
        var servers = starting.Select(s => s.Result).ToArray();
        try
        {
            await CheckAsync(servers);
        }
        catch (Exception error)
        {
            throw new InvalidOperationException(error.Message + "\n" + string.Join("\n---\n", servers.Select(s => s.Tail)), error);
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
            await DropAsync(admin, schema, redis, prefix);
        }
    }

    private static async Task CheckAsync(ServerProcess[] servers)
    {
        var (first, second, third) = (servers[0], servers[1], servers[2]);

        // An account made on the first signs in on the second; a save there is read on the third.
        var made = await Client(first).RegisterAsync("ann@example.com", "secret-1", "ann");
        Assert.True(made.Success, made.ErrorReport);
        var onSecond = Client(second);
        var signedIn = await onSecond.LoginWithEmailAsync("ann@example.com", "secret-1");
        Assert.True(signedIn.Success, signedIn.ErrorReport);
        Assert.Equal(made.Value!.AccountId, signedIn.Value!.AccountId);
        Assert.True((await onSecond.UpdatePlayerDataAsync(new Dictionary<string, string?> { ["KeyPlayerData"] = "{\"player_Name_Save\":\"Ann\",\"dataVersion\":2}" })).Success);
        var onThird = Client(third);
        Assert.True((await onThird.LoginWithEmailAsync("ann@example.com", "secret-1")).Success);
        Assert.Equal("{\"player_Name_Save\":\"Ann\",\"dataVersion\":2}", (await onThird.GetPlayerDataAsync()).Value!["KeyPlayerData"]);
        using (var request = new HttpRequestMessage(HttpMethod.Get, "api/player-data"))
        {
            request.Headers.Authorization = new("Bearer", onSecond.SessionTicket);
            Assert.Equal(HttpStatusCode.OK, (await third.Http.SendAsync(request)).StatusCode);
        }

        // Wins booked and posted through all three; every process reads the same board.
        var players = new List<BackendClient>();
        for (var i = 0; i < 9; i++)
        {
            var player = Client(servers[i % 3]);
            Assert.True((await player.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), true)).Success);
            await WalletPlays.WinComputerMatchesAsync(player, (i * 7) % 5);
            Assert.True((await player.UpdatePlayerStatisticsAsync([new BackendStatistic(Score, (i * 7) % 5)])).Success);
            players.Add(player);
        }
        var readers = new List<BackendClient>();
        foreach (var server in servers)
        {
            var reader = Client(server);
            Assert.True((await reader.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), true)).Success);
            readers.Add(reader);
        }
        var boards = await Task.WhenAll(readers.Select(BoardAsync));
        Assert.Equal(9, boards[0].Count);
        Assert.Equal([4, 4, 3, 2, 2, 1, 1, 0, 0], boards[0].Select(e => e.Item3));
        Assert.All(boards, b => Assert.Equal(boards[0], b));
        var around = await Task.WhenAll(readers.Select(async r =>
            Assert.Single((await r.GetLeaderboardAroundPlayerAsync(Score, 1, players[4].AccountId)).Value!).Position));
        Assert.All(around, p => Assert.Equal(around[0], p));

        // Five wrong passwords spread over the three are throttled as on one: the sixth try waits, even with the right password.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(401, (await Client(servers[i % 3]).LoginWithEmailAsync("ann@example.com", "guess-" + i)).Status);
        }
        Assert.Equal(429, (await Client(third).LoginWithEmailAsync("ann@example.com", "secret-1")).Status);

        // A room made through the first is joined through the second.
        using var host = new TestPlayer(first.Rooms, players[0].SessionTicket!, "Host");
        using var friend = new TestPlayer(second.Rooms, players[1].SessionTicket!, "Friend");
        await Pump.Connect(host, friend);
        var name = "cl-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(host.Client.CreateRoom(name, StakeRooms.Options("50")));
        await Pump.Until(() => host.Client.InRoom, host, friend);
        Assert.True(friend.Client.JoinRoom(name));
        await Pump.Until(() => friend.Client.InRoom && host.Entered.Count == 1, host, friend);
        Assert.Equal(2, friend.Client.CurrentRoom!.PlayerCount);

        // The room service's brakes and logouts are the cluster's: tries at room names spread over
        // the three count as on one, and a logout through one ends the room connections on another.
        using var guesser = new TestPlayer(first.Rooms, players[4].SessionTicket!, "Guesser");
        using var guesser2 = new TestPlayer(second.Rooms, players[4].SessionTicket!, "Guesser");
        using var guesser3 = new TestPlayer(third.Rooms, players[4].SessionTicket!, "Guesser");
        TestPlayer[] guessers = [guesser, guesser2, guesser3];
        await Pump.Connect(guessers);
        for (var i = 0; i < 20; i++)
        {
            var g = guessers[i % 3];
            var failed = g.Calls.Count(c => c == "JoinRoomFailed");
            Assert.True(g.Client.JoinRoom("nosuch-" + i));
            await Pump.Until(() => g.Calls.Count(c => c == "JoinRoomFailed") == failed + 1, guessers);
        }
        Assert.True(guesser2.Client.JoinRoom("nosuch-20"));
        await Pump.Until(() => guesser2.FailMessage?.Contains("try again", StringComparison.OrdinalIgnoreCase) == true, guessers);
        Assert.True((await players[4].LogoutAsync()).Success);
        await Pump.Until(() => guessers.All(g => g.Saw("Disconnected:DisconnectByServer")), guessers);
        Assert.All(guessers, g => Assert.StartsWith("Logged out", g.Client.DisconnectMessage));

        // Two players whose back-end clients are on the servers that live on, so both can upload the record.
        await KillingTheRoomsServerTellsBothAndTheMatchCompletes(servers, players[2], players[5]);
    }

    /// <summary>
    /// A match between a player on the first server (which holds the room: its creator's) and one on
    /// the second: the first dies; the second's player is told, the room is made again there, and the
    /// first's player, reconnecting through the balancer to the third, returns to its seat. The
    /// match's record is kept under one code for both, and a record with an event changed is not.
    /// </summary>
    private static async Task KillingTheRoomsServerTellsBothAndTheMatchCompletes(ServerProcess[] servers, BackendClient playerA, BackendClient playerB)
    {
        var (first, second, third) = (servers[0], servers[1], servers[2]);
        using var balancer = new Forwarder(first.Address);
        using var a = new MatchDevice(balancer.Rooms, playerA.SessionTicket!, "cluster-stake", 31);
        using var b = new MatchDevice(second.Rooms, playerB.SessionTicket!, "cluster-stake", 47);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        async Task Until(Func<bool> condition, double seconds, string what)
        {
            var deadline = clock.Elapsed.TotalSeconds + seconds;
            while (!condition())
            {
                Assert.True(clock.Elapsed.TotalSeconds < deadline, $"Timed out waiting for {what}; A saw [{string.Join(", ", a.Shown)}], B saw [{string.Join(", ", b.Shown)}]\nA: {string.Join("\n", a.Host.Log.Recent.TakeLast(12).Select(l => l.Text))}\nB: {string.Join("\n", b.Host.Log.Recent.TakeLast(12).Select(l => l.Text))}");
                // The games run four times the wall clock's pace, but at its pace while a connection is
                // away: the cluster notices a dead server in seconds of the wall clock.
                var now = clock.Elapsed.TotalSeconds;
                var pace = a.Launcher.Hold is null && b.Launcher.Hold is null ? 4 : 1;
                a.Frame(Math.Clamp((now - last) * pace, 0.001, 0.1));
                b.Frame(Math.Clamp((now - last) * pace, 0.001, 0.1));
                last = now;
                await Task.Delay(10);
            }
        }

        a.Launcher.Connect();
        await Until(() => a.Launcher.Client.InRoom, 30, "A's room");
        b.Launcher.Connect();
        await Until(() => a.Network is { LocalPlayerNo: > 0 } && b.Network is { LocalPlayerNo: > 0 } && a.Network.BallStates.Count >= 2, 90, "two balls of the match");

        await first.KillAsync();
        balancer.Target = third.Address;
        await Until(() => a.Result is not null && b.Result is not null, 240, "both results");
        Assert.True(a.Launcher.Channel is not null && b.Launcher.Channel is not null, $"A: {a.Result!.status}, B: {b.Result!.status}");
        await Until(() => a.Launcher.Channel!.Outstanding == 0 && b.Launcher.Channel!.Outstanding == 0, 30, "every acknowledgement");

        // Both were told: B that its match's room moved (and that A was reconnecting), A that it was reconnecting.
        Assert.Contains(Stumpora.Server.Rooms.Connections.RoomConnection.RoomMovedText, b.Shown);
        Assert.Contains("Opponent reconnecting", b.Shown);
        Assert.Contains("Reconnecting", a.Shown);
        Assert.Equal(1, a.Launcher.Rejoins);
        Assert.Equal(a.Network!.CaptureState(), b.Network!.CaptureState());
        Assert.Contains((a.Result!.playerAnim, b.Result!.playerAnim), new[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
        Assert.Null(a.Network.CalledOff);

        // A's seat was counted on, though its connection died with the room's server.
        var recordA = Record(a);
        var codeA = await UploadAsync(playerA, recordA);
        var codeB = await UploadAsync(playerB, Record(b));
        Assert.True(codeA.Success, codeA.ErrorReport);
        Assert.True(codeB.Success, codeB.ErrorReport);
        Assert.Equal(codeA.Value, codeB.Value);
        var moves = recordA.Steps.Where(s => s is { Kind: ReplayStepKind.Event, A: MatchEventCode.Move, B: 0 }).ToList();
        var changed = moves[^1] with { Payload = new object?[] { 99, 1, 99, 0 } };
        var forged = recordA with { Steps = [.. recordA.Steps.Select(s => ReferenceEquals(s, moves[^1]) ? changed : s)] };
        var refused = await UploadAsync(playerA, forged);
        Assert.Equal((409, "Record does not agree"), (refused.Status, refused.ErrorMessage));
    }

    private static MatchReplay Record(MatchDevice device)
    {
        var recorder = device.Host.CurrentScene?.Find<MatchRecorder>();
        Assert.True(recorder?.Record is not null, $"scene {device.Host.CurrentScene?.Name}, recorder {recorder is not null}");
        return recorder!.Record!;
    }

    /// <summary>Uploads a record, asking again while the room has not booked the match's end yet (as the game does).</summary>
    private static async Task<BackendResult<string>> UploadAsync(BackendClient player, MatchReplay record)
    {
        var result = await player.UploadReplayAsync(ReplayFormat.Write(record));
        for (var i = 0; i < 20 && result is { Status: 409, ErrorMessage: "Match not ended" }; i++)
        {
            await Task.Delay(500);
            result = await player.UploadReplayAsync(ReplayFormat.Write(record));
        }
        return result;
    }

    private static BackendClient Client(ServerProcess server) => new(server.Http, server.Address);

    private static async Task<List<(int, string, int)>> BoardAsync(BackendClient reader)
    {
        var board = await reader.GetLeaderboardAsync(Score, 0, 20);
        Assert.True(board.Success, board.ErrorReport);
        return board.Value!.Select(e => (e.Position, e.AccountId, e.StatValue)).ToList();
    }

    private static async Task DropAsync(NpgsqlDataSource admin, string schema, string redis, string prefix)
    {
        await using (var drop = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE"))
        {
            await drop.ExecuteNonQueryAsync();
        }
        await RedisKeys.DeleteAsync(redis, prefix);
    }
}
