using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Npgsql;
using Stumpora.Server;

namespace Stumpora.Bench.Backend;

/// <summary>
/// Starts the back-end on a loopback port with a fresh database, fills the leaderboard, then measures
/// player-data saves, top-20 leaderboard reads and the around-player rank.
/// </summary>
public static class BenchCommand
{
    internal const string Record =
        """{"player_Name_Save":"Bench Player","player_ProfilePic_Save":{"instanceID":0},"player_TotalCoins_Save":200,"player_teamPicture_Save":{"instanceID":0},"totalWins_Save":0,"totalMatches_Save":0,"tournamentswon_Save":0,"winaverage_Save":54.38596,"lastscore_Saveve":0,"playerlife_Save":5,"playerTeamPicID_Save":3,"highestscore_Save":88,"plusOne_Save":5,"boomerang_Save":5,"out_Notout_Save":5,"dataVersion":2}""";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = BenchOptions.Parse(args);
        if (options.Servers.Length > 0)
        {
            return await RemoteBench.RunAsync(options);
        }
        var folder = Path.Combine(Path.GetTempPath(), "stumpora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        string database;
        if (options.Database.StartsWith("postgres:", StringComparison.Ordinal))
        {
            var connection = options.Database["postgres:".Length..];
            schema = "bench" + Guid.NewGuid().ToString("N");
            await Execute(connection, $"CREATE SCHEMA {schema}");
            database = "postgres:" + new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 200 }.ConnectionString;
        }
        else
        {
            database = "sqlite:" + Path.Combine(folder, "backend.db");
        }
        try
        {
            var kind = schema is null ? "SQLite" : "PostgreSQL";
            Console.WriteLine($"back-end benchmark: {kind}, {options.Concurrency} concurrent clients, {options.Seconds} s per run, {Environment.ProcessorCount} cores");
            var all = options.Scenario == "all";
            if (all || options.Scenario == "around")
            {
                await Seeder.SeedAsync(database, options.Players);
            }
            await using var app = StumporaServer.Build(["--urls", "http://127.0.0.1:0", "--db", database, "--data-dir", folder,
                // Every worker signs in as a new guest from this one address.
                "--Backend:Limits:GuestAccountsPerAddress:Ceiling", "100000"]);
            await app.StartAsync();
            var address = new Uri(app.Urls.First());
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency * 2 }) { BaseAddress = address };

            var tickets = new string[options.Concurrency];
            for (var i = 0; i < tickets.Length; i++)
            {
                var login = await http.PostAsJsonAsync("api/login/custom-id", new { customId = "bench-" + Guid.NewGuid().ToString("N"), createAccount = true });
                tickets[i] = (await login.Content.ReadFromJsonAsync<Dictionary<string, object>>())!["sessionTicket"].ToString()!;
            }
            var duration = TimeSpan.FromSeconds(options.Seconds);
            var failed = 0;
            var save = Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new { data = new Dictionary<string, string> { ["KeyPlayerData"] = Record } }));
            var top = Encoding.UTF8.GetBytes($$"""{"statisticName":"{{Seeder.Statistic}}","startPosition":0,"maxResultsCount":20}""");

            if (all || options.Scenario == "saves")
            {
                failed += Report(await LoadRun.RunAsync("player-data save (durable)", options.Concurrency, duration,
                    (worker, _) => Send(http, "api/player-data", tickets[worker], save)));
            }
            if (all || options.Scenario == "top")
            {
                failed += Report(await LoadRun.RunAsync("leaderboard top 20", options.Concurrency, duration,
                    (worker, _) => Send(http, "api/leaderboard", tickets[worker], top)));
            }
            if (all || options.Scenario == "around")
            {
                Console.WriteLine(BoardLookup.Run(options.Players, 100_000));
                // Loads the board before timing, as a running server has it loaded already.
                await Send(http, "api/leaderboard/around", tickets[0], Around(0));
                failed += Report(await LoadRun.RunAsync($"around-player rank ({options.Players} on board)", options.Concurrency, duration,
                    (worker, _) => Send(http, "api/leaderboard/around", tickets[worker], Around(Random.Shared.Next(options.Players)))));
            }
            await app.StopAsync();
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (schema is not null)
            {
                await Execute(options.Database["postgres:".Length..], $"DROP SCHEMA {schema} CASCADE");
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Prints a run's line and passes on its failures.</summary>
    internal static int Report((string Line, int Failures) run)
    {
        Console.WriteLine(run.Line);
        if (run.Failures > 0)
        {
            Console.Error.WriteLine($"{run.Failures} requests failed: the figures above do not measure the call.");
        }
        return run.Failures;
    }

    private static byte[] Around(int seed) =>
        Encoding.UTF8.GetBytes($$"""{"statisticName":"{{Seeder.Statistic}}","maxResultsCount":1,"accountId":"{{Seeder.Id(seed)}}"}""");

    internal static async Task<bool> Send(HttpClient http, string path, string ticket, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        using var response = await http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();
        return response.IsSuccessStatusCode;
    }

    private static async Task Execute(string connection, string sql)
    {
        await using var source = NpgsqlDataSource.Create(connection);
        await using var command = source.CreateCommand(sql);
        await command.ExecuteNonQueryAsync();
    }
}
