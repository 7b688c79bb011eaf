using System.Net.Http.Json;
using System.Text;

namespace Stumpora.Bench.Backend;

/// <summary>
/// Drives servers that are already running (a cluster, or one process of it) from this process:
/// each worker signs in on one of them in turn and keeps to it, as a client keeps to the address it
/// was given. Measures player-data saves and top-20 leaderboard reads.
/// </summary>
public static class RemoteBench
{
    public static async Task<int> RunAsync(BenchOptions options)
    {
        var servers = options.Servers.Select(s => new Uri(s.EndsWith('/') ? s : s + "/")).ToArray();
        Console.WriteLine($"back-end benchmark: {servers.Length} running server(s) ({string.Join(", ", options.Servers)}), {options.Concurrency} concurrent clients, {options.Seconds} s per run, {Environment.ProcessorCount} cores");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency * 2 });
        var tickets = new string[options.Concurrency];
        var homes = new Uri[options.Concurrency];
        for (var i = 0; i < tickets.Length; i++)
        {
            homes[i] = servers[i % servers.Length];
            // The same guests each run, so a returning guest does not count against the address's new accounts.
            using var login = await http.PostAsJsonAsync(new Uri(homes[i], "api/login/custom-id"), new { customId = $"bench-worker-{i}", createAccount = true });
            if (!login.IsSuccessStatusCode)
            {
                Console.Error.WriteLine($"worker {i} could not sign in on {homes[i]}: {(int)login.StatusCode} {await login.Content.ReadAsStringAsync()}");
                return 1;
            }
            tickets[i] = (await login.Content.ReadFromJsonAsync<Dictionary<string, object>>())!["sessionTicket"].ToString()!;
            // A bench worker has booked no wins, so 0 is the only score the back-end takes from it.
            var wins = Encoding.UTF8.GetBytes($$"""{"statistics":[{"statisticName":"{{Seeder.Statistic}}","value":0}]}""");
            if (!await BenchCommand.Send(http, new Uri(homes[i], "api/statistics").ToString(), tickets[i], wins))
            {
                Console.Error.WriteLine($"worker {i} could not post its statistic on {homes[i]}");
                return 1;
            }
        }
        var duration = TimeSpan.FromSeconds(options.Seconds);
        var save = Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new { data = new Dictionary<string, string> { ["KeyPlayerData"] = BenchCommand.Record } }));
        var top = Encoding.UTF8.GetBytes($$"""{"statisticName":"{{Seeder.Statistic}}","startPosition":0,"maxResultsCount":20}""");
        var all = options.Scenario == "all";
        var failed = 0;
        if (all || options.Scenario == "saves")
        {
            failed += BenchCommand.Report(await LoadRun.RunAsync("player-data save (durable)", options.Concurrency, duration,
                (worker, _) => BenchCommand.Send(http, new Uri(homes[worker], "api/player-data").ToString(), tickets[worker], save)));
        }
        if (all || options.Scenario == "top")
        {
            failed += BenchCommand.Report(await LoadRun.RunAsync("leaderboard top 20", options.Concurrency, duration,
                (worker, _) => BenchCommand.Send(http, new Uri(homes[worker], "api/leaderboard").ToString(), tickets[worker], top)));
        }
        return failed == 0 ? 0 : 1;
    }
}
