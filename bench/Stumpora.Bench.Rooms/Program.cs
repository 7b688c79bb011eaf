using System.Diagnostics;
using System.Globalization;
using Stumpora.Bench.Rooms;
using Stumpora.Server.TestHost;

// Load benchmark of the room service on loopback. The server runs in a child process; this process
// holds the two-player rooms, opened before any measuring, and relays timestamped events through
// them at fixed delivered rates from dedicated sender threads. It exits 1 when the run did not
// measure what it was asked to: rooms it could not open, disconnects, lost events, rates not reached.
var rooms = Arg("--rooms", 9900);
var seconds = Arg("--seconds", 10);
var senders = Arg("--senders", 8);
var rates = (ArgText("--rates") ?? "50000,100000,200000").Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray();

var tickets = SignedTickets.Fresh();
// Every room of the run is made by name from this one address: lift the per-address brake on name tries.
await using var server = await BenchServer.StartAsync(tickets.Key, ["--Rooms:NameTriesPerAddress", "0"]);
var stats = new BenchStats();
var epoch = Stopwatch.GetTimestamp();
var failures = new List<string>();
Console.WriteLine($"server pid {server.ProcessId}, {rooms} rooms of two, phases of {seconds} s at delivered rates {string.Join(", ", rates)}/s; open files of the server before any connection {ProcessProbe.OpenFiles(server.ProcessId)}");

var setup = Stopwatch.StartNew();
var sockets = new BenchSocket?[rooms * 2];
using (var gate = new SemaphoreSlim(128))
{
    await Task.WhenAll(Enumerable.Range(0, rooms).Select(async i =>
    {
        await gate.WaitAsync();
        BenchSocket? host = null;
        BenchSocket? guest = null;
        try
        {
            host = await BenchSocket.ConnectAsync(server.Rooms, tickets.Mint("bench-a" + i, "A" + i), stats, epoch);
            await host.SendAsync($"{{\"op\":\"create\",\"name\":\"bench-{i}\",\"maxPlayers\":2,\"playerTtl\":10,\"lobbyKeys\":[\"Room\",\"50\"],\"props\":{{\"Room\":{{\"s\":\"TestRoom\"}},\"50\":{{\"i\":0}}}}}}");
            await host.Joined.Task;
            guest = await BenchSocket.ConnectAsync(server.Rooms, tickets.Mint("bench-b" + i, "B" + i), stats, epoch);
            await guest.SendAsync($"{{\"op\":\"join\",\"name\":\"bench-{i}\"}}");
            await Task.WhenAll(guest.Joined.Task, host.Entered.Task);
            sockets[2 * i] = host;
            sockets[(2 * i) + 1] = guest;
        }
        catch (Exception e)
        {
            stats.Error("setup: " + e.Message);
            // Half a room is no room: its sockets are closed, not left holding the server's files.
            await Task.WhenAll(host?.CloseAsync() ?? Task.CompletedTask, guest?.CloseAsync() ?? Task.CompletedTask);
        }
        finally
        {
            gate.Release();
        }
    }));
}
var live = sockets.OfType<BenchSocket>().ToArray();
Console.WriteLine($"rooms held: {live.Length / 2} ({live.Length} connections) in {setup.Elapsed.TotalSeconds:F1} s; server open files {ProcessProbe.OpenFiles(server.ProcessId)}, resident {ProcessProbe.Status(server.ProcessId, "VmRSS")}; setup errors {stats.Errors}");
if (live.Length < rooms * 2)
{
    failures.Add($"only {live.Length / 2} of {rooms} rooms opened");
}

long sentAll = 0;
for (var window = 0; window < rates.Length && live.Length > 0; window++)
{
    var rate = rates[window];
    // Each event goes to both players of its room: half the delivered rate is sent.
    var slices = Enumerable.Range(0, senders).Select(s => live.Where((_, i) => i % senders == s).ToArray()).Where(s => s.Length > 0).ToArray();
    var start = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 10);
    var threads = slices.Select((slice, s) => new Sender(slice, rate / 2.0 * slice.Length / live.Length, start, (double)s / slices.Length)).ToArray();
    foreach (var t in threads)
    {
        t.Start();
    }
    // The first phase also warms both processes up (tiered compilation, pools), so it waits longer.
    await Task.Delay(TimeSpan.FromSeconds(window == 0 ? 8 : 2));
    var before = ProcessProbe.Take(server.ProcessId);
    stats.Open(window);
    foreach (var t in threads)
    {
        t.Measure(true);
    }
    await Task.Delay(TimeSpan.FromSeconds(seconds));
    foreach (var t in threads)
    {
        t.Measure(false);
    }
    stats.Close();
    var after = ProcessProbe.Take(server.ProcessId);
    var resident = ProcessProbe.Status(server.ProcessId, "VmRSS");
    foreach (var t in threads)
    {
        t.Stop();
    }
    await Task.Delay(500);
    var measured = Stopwatch.GetElapsedTime(before.Wall, after.Wall).TotalSeconds;
    var latency = stats.Window(window);
    var lag = new LatencyHistogram();
    foreach (var t in threads)
    {
        lag.AddAll(t.Lag);
    }
    sentAll += threads.Sum(t => t.Sent);
    var delivered = latency.Count / measured;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"target {rate}/s delivered: got {delivered:F0}/s over {measured:F1} s; relay latency p50 {latency.PercentileMs(0.50):F2} ms, p99 {latency.PercentileMs(0.99):F2} ms, p99.9 {latency.PercentileMs(0.999):F2} ms; generator behind schedule p50 {lag.PercentileMs(0.50):F2} ms, p99 {lag.PercentileMs(0.99):F2} ms; {ProcessProbe.Between(before, after)}; server resident {resident}; send failures {threads.Sum(t => t.Failed)}, errors {stats.Errors}, disconnects {stats.Disconnects}"));
    if (delivered < rate * 0.95)
    {
        failures.Add($"{rate}/s not reached ({delivered:F0}/s)");
    }
}
// What is still on its way arrives, or is lost.
for (var wait = 0; wait < 20 && stats.Deliveries < 2 * sentAll; wait++)
{
    await Task.Delay(100);
}
var missing = (2 * sentAll) - stats.Deliveries;
Console.WriteLine($"events sent {sentAll}, deliveries {stats.Deliveries}, missing {missing}; open connections at the end {live.Count(s => s.Open)}");
if (missing != 0)
{
    failures.Add($"{missing} deliveries missing");
}
if (stats.Disconnects > 0)
{
    failures.Add($"{stats.Disconnects} disconnects");
}
if (stats.FirstError is { } firstError)
{
    failures.Add("errors, the first: " + (firstError.Length > 200 ? firstError[..200] : firstError));
}
await Task.WhenAll(live.Select(s => s.CloseAsync()));
if (failures.Count > 0)
{
    Console.WriteLine("FAILED: " + string.Join("; ", failures));
    return 1;
}
return 0;

int Arg(string name, int fallback) => ArgText(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

string? ArgText(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
