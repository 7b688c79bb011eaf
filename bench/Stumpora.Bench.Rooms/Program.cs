using System.Diagnostics;
using System.Globalization;
using Stumpora.Bench.Rooms;
using Stumpora.Server.TestHost;

// Load benchmark of the room service on loopback. The servers run in child processes (with more
// than one, a cluster over Redis, and each room's two players on two of them); the two-player rooms
// are held by this process or by load processes of their own, opened before any measuring, and
// timestamped events are relayed through them at fixed delivered rates from dedicated sender
// threads. It exits 1 when the run did not measure what it was asked to: rooms it could not open,
// disconnects, lost events, rates not reached.
if (args.Contains(GeneratorProcess.Flag))
{
    return await GeneratorProcess.RunAsync(args);
}
var rooms = Arg("--rooms", 9900);
var seconds = Arg("--seconds", 10);
var senders = Arg("--senders", 4);
var receivers = Arg("--receivers", 4);
var serverCount = Arg("--servers", 1);
var generatorCount = Arg("--generators", 0);
var rates = (ArgText("--rates") ?? "50000,100000,200000").Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray();
var redis = ArgText("--redis") ?? Environment.GetEnvironmentVariable("STUMPORA_TEST_REDIS");
var bundle = ArgText("--bundle") is { } given ? Path.GetFullPath(given) : null;
if (bundle is not null && !File.Exists(bundle))
{
    Console.Error.WriteLine($"--bundle {bundle}: no such file (publish tests/Stumpora.Server.TestHost with -r linux-x64 -p:ServerBundle=true)");
    return 2;
}
if (serverCount < 1 || generatorCount < 0 || rooms < 1)
{
    Console.Error.WriteLine("--servers must be at least 1, --generators at least 0 and --rooms at least 1");
    return 2;
}
if (serverCount > 1 && redis is null)
{
    Console.Error.WriteLine("more than one server is a cluster over Redis: give --redis HOST:PORT (or STUMPORA_TEST_REDIS)");
    return 2;
}

// After "--": settings for the servers themselves (--Kestrel:..., --Rooms:...); --server-env NAME=VALUE
// (any number) sets a variable of their environment only, so runtime settings can be compared in turns.
var serverArgs = Array.IndexOf(args, "--") is var dashes and >= 0 ? args[(dashes + 1)..] : [];
var serverEnv = args.Select((a, i) => (a, i)).Where(p => p.a == "--server-env" && p.i + 1 < args.Length)
    .Select(p => args[p.i + 1].Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);

var tickets = SignedTickets.Fresh();
// Every room of the run is made by name from this one address: lift the per-address brake on name tries.
string[] settings = serverCount == 1
    ? ["--Rooms:NameTriesPerAddress", "0", .. serverArgs]
    : ["--Rooms:NameTriesPerAddress", "0", "--Rooms:Clustering", "redis", "--Rooms:RedisConnection", redis!, "--Rooms:ClusterId", "bench-" + Guid.NewGuid().ToString("N"), .. serverArgs];
var servers = await Task.WhenAll(Enumerable.Range(0, serverCount).Select(_ => BenchServer.StartAsync(tickets.Key, settings, bundle, serverEnv)));
var serverPids = servers.Select(s => s.ProcessId).ToArray();
var failures = new List<string>();
var loads = new List<ILoad>();
try
{
    var addresses = servers.Select(s => s.Rooms).ToArray();
    if (serverCount > 1)
    {
        // Let the cluster's membership settle before rooms span its members.
        await Task.Delay(TimeSpan.FromSeconds(5));
    }
    Console.WriteLine($"server pid {string.Join(", ", serverPids)} ({(bundle is null ? "built" : "bundled")}{(serverArgs.Length + serverEnv.Count > 0 ? "; " + string.Join(" ", serverEnv.Select(e => e.Key + "=" + e.Value).Concat(serverArgs)) : "")}), {rooms} rooms of two, phases of {seconds} s at delivered rates {string.Join(", ", rates)}/s; open files of the server before any connection {string.Join(", ", serverPids.Select(ProcessProbe.OpenFiles))}");
    if (generatorCount == 0)
    {
        loads.Add(new LocalLoad(addresses, tickets, 0, rooms, receivers));
    }
    else
    {
        for (var g = 0; g < generatorCount; g++)
        {
            loads.Add(ChildLoad.Start(addresses, tickets.Key, (int)((long)rooms * g / generatorCount), (int)((long)rooms * (g + 1) / generatorCount), receivers));
        }
    }
    var generatorPids = loads.Select(l => l.ProcessId).OfType<int>().ToArray();

    var setup = Stopwatch.StartNew();
    var opened = await Task.WhenAll(loads.Select(l => l.OpenAsync()));
    var connections = opened.Sum(o => o.Connections);
    Console.WriteLine($"rooms held: {connections / 2} ({connections} connections) in {setup.Elapsed.TotalSeconds:F1} s; server open files {string.Join(", ", serverPids.Select(ProcessProbe.OpenFiles))}, resident {string.Join(", ", serverPids.Select(p => ProcessProbe.Status(p, "VmRSS")))}; setup errors {opened.Sum(o => o.Errors)}, sockets asked again after a 503 {opened.Sum(o => o.Retried)}"
        + (generatorPids.Length > 0 ? $"; in {generatorPids.Length} load processes ({string.Join(", ", opened.Select(o => o.Connections))} connections)" : ""));
    if (connections < rooms * 2)
    {
        failures.Add($"only {connections / 2} of {rooms} rooms opened");
    }

    WindowResult[] last = [];
    for (var window = 0; window < rates.Length && connections > 0; window++)
    {
        var rate = rates[window];
        await Task.WhenAll(loads.Select((l, i) => l.StartWindowAsync(window, (double)rate * opened[i].Connections / connections, senders)));
        // The first phase also warms every process up (tiered compilation, pools), so it waits longer.
        await Task.Delay(TimeSpan.FromSeconds(window == 0 ? 8 : 2));
        var before = ProcessProbe.Take(serverPids, generatorPids);
        await Task.WhenAll(loads.Select(l => l.MeasureAsync(true)));
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        await Task.WhenAll(loads.Select(l => l.MeasureAsync(false)));
        var after = ProcessProbe.Take(serverPids, generatorPids);
        var resident = string.Join(", ", serverPids.Select(p => ProcessProbe.Status(p, "VmRSS")));
        last = await Task.WhenAll(loads.Select(l => l.StopWindowAsync()));
        await Task.Delay(500);
        var measured = Stopwatch.GetElapsedTime(before.Wall, after.Wall).TotalSeconds;
        var latency = new LatencyHistogram();
        var lag = new LatencyHistogram();
        foreach (var w in last)
        {
            latency.AddAll(w.Latency);
            lag.AddAll(w.Lag);
        }
        var delivered = latency.Count / measured;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"target {rate}/s delivered: got {delivered:F0}/s over {measured:F1} s; relay latency p50 {latency.PercentileMs(0.50):F2} ms, p99 {latency.PercentileMs(0.99):F2} ms, p99.9 {latency.PercentileMs(0.999):F2} ms; generator behind schedule p50 {lag.PercentileMs(0.50):F2} ms, p99 {lag.PercentileMs(0.99):F2} ms; {ProcessProbe.Between(before, after, latency.Count)}; server resident {resident}; generator allocated {last.Sum(w => w.Allocated) / Math.Max(1.0, latency.Count):F1} B per delivery; send failures {last.Sum(w => w.SendFailures)}, errors {last.Sum(w => w.Errors)}, disconnects {last.Sum(w => w.Disconnects)}"));
        if (delivered < rate * 0.95)
        {
            failures.Add($"{rate}/s not reached ({delivered:F0}/s)");
        }
    }
    // What is still on its way arrives, or is lost.
    var final = await Task.WhenAll(loads.Select(l => l.FinishAsync()));
    var sentAll = final.Sum(f => f.Sent);
    var deliveries = final.Sum(f => f.Deliveries);
    var missing = (2 * sentAll) - deliveries;
    Console.WriteLine($"events sent {sentAll}, deliveries {deliveries}, missing {missing}; open connections at the end {final.Sum(f => f.OpenAtEnd)}");
    if (missing != 0)
    {
        failures.Add($"{missing} deliveries missing");
    }
    if (final.Sum(f => f.Disconnects) is var disconnects and > 0)
    {
        failures.Add($"{disconnects} disconnects");
    }
    if (final.Select(f => f.FirstError).FirstOrDefault(e => e is not null) is { } firstError)
    {
        failures.Add("errors, the first: " + (firstError.Length > 200 ? firstError[..200] : firstError));
    }
}
catch (Exception e) when (e is InvalidOperationException or IOException)
{
    failures.Add(e.Message);
}
finally
{
    foreach (var load in loads)
    {
        await load.DisposeAsync();
    }
    foreach (var server in servers)
    {
        await server.DisposeAsync();
    }
}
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
