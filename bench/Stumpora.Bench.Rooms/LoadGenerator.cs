using System.Diagnostics;
using Stumpora.Server.TestHost;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// The rooms of one load process and its senders. A room's two players connect to neighbouring
/// servers of the list, so with more than one server every room spans two processes.
/// </summary>
internal sealed class LoadGenerator(int receivers)
{
    private readonly Receiver[] _receivers = [.. Enumerable.Range(0, Math.Max(1, receivers)).Select(r => new Receiver(r))];
    private readonly BenchStats _stats = new();
    private int _nextReceiver;
    private readonly long _epoch = Stopwatch.GetTimestamp();
    private BenchSocket[] _live = [];
    private Sender[] _threads = [];
    private long _sentAll;
    private int _window = -1;
    private long _allocatedAtOpen;
    private long _allocatedInWindow;
    private long _retried;

    public int Connections => _live.Length;

    public long Errors => _stats.Errors;

    /// <summary>Opens rooms <paramref name="from"/> to <paramref name="to"/> (exclusive), 128 at a time.</summary>
    public async Task OpenAsync(IReadOnlyList<Uri> servers, SignedTickets tickets, int from, int to)
    {
        var sockets = new BenchSocket?[(to - from) * 2];
        using var gate = new SemaphoreSlim(128);
        await Task.WhenAll(Enumerable.Range(from, to - from).Select(async i =>
        {
            await gate.WaitAsync();
            BenchSocket? host = null;
            BenchSocket? guest = null;
            try
            {
                host = await ConnectAsync(servers[i % servers.Count], tickets.Mint("bench-a" + i, "A" + i));
                await host.SendAsync($"{{\"op\":\"create\",\"name\":\"bench-{i}\",\"maxPlayers\":2,\"playerTtl\":10,\"lobbyKeys\":[\"Room\",\"50\"],\"props\":{{\"Room\":{{\"s\":\"TestRoom\"}},\"50\":{{\"i\":0}}}}}}");
                await host.Joined.Task;
                guest = await ConnectAsync(servers[(i + 1) % servers.Count], tickets.Mint("bench-b" + i, "B" + i));
                await guest.SendAsync($"{{\"op\":\"join\",\"name\":\"bench-{i}\"}}");
                await Task.WhenAll(guest.Joined.Task, host.Entered.Task);
                sockets[2 * (i - from)] = host;
                sockets[(2 * (i - from)) + 1] = guest;
            }
            catch (Exception e)
            {
                _stats.Error("setup: " + e.Message);
                // Half a room is no room: its sockets are closed, not left holding the server's files.
                await Task.WhenAll(host?.CloseAsync() ?? Task.CompletedTask, guest?.CloseAsync() ?? Task.CompletedTask);
            }
            finally
            {
                gate.Release();
            }
        }));
        _live = [.. sockets.OfType<BenchSocket>()];
    }

    /// <summary>
    /// Connects as a game does: a server that is full for now (503, while a storm of new sockets is
    /// being counted) is asked again a moment later, a few times.
    /// </summary>
    private async Task<BenchSocket> ConnectAsync(Uri server, string ticket)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var receiver = _receivers[(Interlocked.Increment(ref _nextReceiver) & int.MaxValue) % _receivers.Length];
                return await BenchSocket.ConnectAsync(server, ticket, _stats, _epoch, receiver);
            }
            catch (RefusedException e) when (attempt < 10 && e.Status == 503)
            {
                Interlocked.Increment(ref _retried);
                await Task.Delay(500 * attempt);
            }
        }
    }

    /// <summary>Connections asked again after a 503.</summary>
    public long Retried => Interlocked.Read(ref _retried);

    /// <summary>Starts sending so that this process's rooms receive <paramref name="delivered"/> events a second.</summary>
    public void StartWindow(int window, double delivered, int senders)
    {
        _window = window;
        // Each event goes to both players of its room: half the delivered rate is sent.
        var slices = Enumerable.Range(0, senders).Select(s => _live.Where((_, i) => i % senders == s).ToArray()).Where(s => s.Length > 0).ToArray();
        var start = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 10);
        _threads = [.. slices.Select((slice, s) => new Sender(slice, delivered / 2.0 * slice.Length / _live.Length, start, (double)s / slices.Length))];
        foreach (var t in _threads)
        {
            t.Start();
        }
    }

    public void Measure(bool on)
    {
        if (on)
        {
            _allocatedAtOpen = GC.GetTotalAllocatedBytes();
            _stats.Open(_window);
        }
        foreach (var t in _threads)
        {
            t.Measure(on);
        }
        if (!on)
        {
            _stats.Close();
            _allocatedInWindow = GC.GetTotalAllocatedBytes() - _allocatedAtOpen;
        }
    }

    /// <summary>Stops the senders of the window and gives what it measured.</summary>
    public WindowResult StopWindow()
    {
        foreach (var t in _threads)
        {
            t.Stop();
        }
        var lag = new LatencyHistogram();
        foreach (var t in _threads)
        {
            lag.AddAll(t.Lag);
        }
        _sentAll += _threads.Sum(t => t.Sent);
        return new WindowResult(_stats.Window(_window), lag, _threads.Sum(t => t.Failed), _stats.Errors, _stats.Disconnects, _stats.FirstError, _allocatedInWindow);
    }

    /// <summary>
    /// Waits for what is still on its way while it keeps coming (up to 30 s; an overloaded run's backlog
    /// takes seconds, and is late, not lost), then closes every room.
    /// </summary>
    public async Task<FinalResult> FinishAsync()
    {
        var (last, still) = (_stats.Deliveries, 0);
        for (var wait = 0; wait < 300 && still < 20 && _stats.Deliveries < 2 * _sentAll; wait++)
        {
            await Task.Delay(100);
            (last, still) = _stats.Deliveries == last ? (last, still + 1) : (_stats.Deliveries, 0);
        }
        var result = new FinalResult(_sentAll, _stats.Deliveries, _live.Count(s => s.Open), _stats.Disconnects, _stats.FirstError);
        await Task.WhenAll(_live.Select(s => s.CloseAsync()));
        return result;
    }
}

/// <summary>What one window measured in one load process.</summary>
/// <remarks><c>Allocated</c>: bytes this load process allocated while the window measured, its own cost, kept near none per event.</remarks>
internal sealed record WindowResult(LatencyHistogram Latency, LatencyHistogram Lag, long SendFailures, long Errors, long Disconnects, string? FirstError, long Allocated);

/// <summary>The end of a run in one load process.</summary>
internal sealed record FinalResult(long Sent, long Deliveries, int OpenAtEnd, long Disconnects, string? FirstError);
