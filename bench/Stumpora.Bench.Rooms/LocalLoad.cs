/*
 * Runs the benchmark's rooms inside the calling process by passing each ILoad step to one
 * LoadGenerator, wrapping its synchronous steps in completed tasks so the caller can await them
 * like those of a child process.
 */
using Stumpora.Server.TestHost;

namespace Stumpora.Bench.Rooms;

/// <summary>The rooms held by this process, as the bare relay's generator holds them.</summary>
internal sealed class LocalLoad(IReadOnlyList<Uri> servers, SignedTickets tickets, int from, int to, int receivers) : ILoad
{
    private readonly LoadGenerator _generator = new(receivers);

    /// <summary>
    /// Null keeps this load out of the caller's list of generator processes; ProcessProbe already
    /// counts the current process's CPU time.
    /// </summary>
    public int? ProcessId => null;

    public async Task<(int Connections, long Errors, long Retried)> OpenAsync()
    {
        await _generator.OpenAsync(servers, tickets, from, to);
        return (_generator.Connections, _generator.Errors, _generator.Retried);
    }

    public Task StartWindowAsync(int window, double delivered, int senders)
    {
        _generator.StartWindow(window, delivered, senders);
        return Task.CompletedTask;
    }

    public Task MeasureAsync(bool on)
    {
        _generator.Measure(on);
        return Task.CompletedTask;
    }

    public Task<WindowResult> StopWindowAsync() => Task.FromResult(_generator.StopWindow());

    public Task<FinalResult> FinishAsync() => _generator.FinishAsync();

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
