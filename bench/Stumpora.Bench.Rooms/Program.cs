using System.Diagnostics;
using System.Globalization;
using Stumpora.Bench.Rooms;
using Stumpora.Server.TestHost;

// Load benchmark of the room service on loopback. The server runs in a child process; this process
// holds the two-player rooms and relays timestamped events through them at fixed delivered rates.
var rooms = Arg("--rooms", 9900);
var seconds = Arg("--seconds", 10);
var senders = Arg("--senders", 8);
var rates = (ArgText("--rates") ?? "50000,100000,200000").Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray();

var tickets = SignedTickets.Fresh();
// Every room of the run is made by name from this one address: lift the per-address brake on name tries.
await using var server = await BenchServer.StartAsync(tickets.Key, ["--Rooms:NameTriesPerAddress", "0"]);
var stats = new BenchStats();
Console.WriteLine($"server pid {server.ProcessId}, {rooms} rooms of two, phases of {seconds} s at delivered rates {string.Join(", ", rates)}/s");

var setup = Stopwatch.StartNew();
var sockets = new BenchSocket?[rooms * 2];
using (var gate = new SemaphoreSlim(128))
{
    await Task.WhenAll(Enumerable.Range(0, rooms).Select(async i =>
    {
        await gate.WaitAsync();
        try
        {
            var host = await BenchSocket.ConnectAsync(server.Rooms, tickets.Mint("bench-a" + i, "A" + i), stats);
            await host.SendAsync($"{{\"op\":\"create\",\"name\":\"bench-{i}\",\"maxPlayers\":2,\"playerTtl\":10,\"lobbyKeys\":[\"Room\",\"50\"],\"props\":{{\"Room\":{{\"s\":\"TestRoom\"}},\"50\":{{\"i\":0}}}}}}");
            await host.Joined.Task;
            var guest = await BenchSocket.ConnectAsync(server.Rooms, tickets.Mint("bench-b" + i, "B" + i), stats);
            await guest.SendAsync($"{{\"op\":\"join\",\"name\":\"bench-{i}\"}}");
            await Task.WhenAll(guest.Joined.Task, host.Entered.Task);
            sockets[2 * i] = host;
            sockets[(2 * i) + 1] = guest;
        }
        catch (Exception e)
        {
            stats.Error("setup: " + e.Message);
        }
        finally
        {
            gate.Release();
        }
    }));
}
var live = sockets.OfType<BenchSocket>().ToArray();
Console.WriteLine($"rooms held: {live.Length / 2} ({live.Length} connections) in {setup.Elapsed.TotalSeconds:F1} s; server resident {server.ResidentMegabytes()} MB; setup errors {stats.Errors}");

var first = true;
foreach (var rate in rates)
{
    // Each event goes to both players of its room: half the delivered rate is sent.
    var window = new LatencyHistogram();
    // The first phase also warms both processes up (tiered compilation, pools), so it waits longer.
    var warm = TimeSpan.FromSeconds(first ? 8 : 2);
    first = false;
    var length = TimeSpan.FromSeconds(seconds);
    var clock = Stopwatch.StartNew();
    var slices = Enumerable.Range(0, senders).Select(s => live.Where((_, i) => i % senders == s).ToArray()).ToArray();
    var sent = new long[senders];
    var opened = false;
    var openAt = TimeSpan.Zero;
    var load = Task.WhenAll(slices.Select((slice, s) => Task.Run(async () =>
    {
        var perSecond = rate / 2.0 / senders;
        var next = 0;
        while (clock.Elapsed < warm + length)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * perSecond);
            while (sent[s] < due)
            {
                var socket = slice[next++ % slice.Length];
                if (socket.Open)
                {
                    await socket.SendStampedAsync();
                }
                sent[s]++;
            }
            await Task.Delay(1);
        }
    })));
    while (!load.IsCompleted)
    {
        if (!opened && clock.Elapsed >= warm)
        {
            openAt = clock.Elapsed;
            stats.Open(window);
            opened = true;
        }
        await Task.Delay(5);
    }
    await load;
    var measured = clock.Elapsed - openAt;
    stats.Close();
    await Task.Delay(200);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"target {rate}/s delivered: got {window.Count / measured.TotalSeconds:F0}/s over {measured.TotalSeconds:F1} s; relay latency p50 {window.PercentileMs(0.50):F2} ms, p99 {window.PercentileMs(0.99):F2} ms, p99.9 {window.PercentileMs(0.999):F2} ms; errors {stats.Errors}, disconnects {stats.Disconnects}"));
}
Console.WriteLine($"server resident {server.ResidentMegabytes()} MB; open connections at the end {live.Count(s => s.Open)}");
if (stats.FirstError is { } firstError)
{
    Console.WriteLine("first error: " + (firstError.Length > 200 ? firstError[..200] : firstError));
}
await Task.WhenAll(live.Select(s => s.CloseAsync()));

int Arg(string name, int fallback) => ArgText(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

string? ArgText(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
