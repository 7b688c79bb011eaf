using System.Net;
using Npgsql;
using Stumpora.Game.Platform.Backend;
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
