namespace Stumpora.Bench.Rooms;

/// <summary>A share of the rooms and the senders that load them: in this process, or in one of its own.</summary>
internal interface ILoad : IAsyncDisposable
{
    /// <summary>The load process, for its CPU time; null when it is this one.</summary>
    int? ProcessId { get; }

    /// <summary>Opens the rooms; gives the connections held, the set-up errors and the connections asked again after a 503.</summary>
    Task<(int Connections, long Errors, long Retried)> OpenAsync();

    Task StartWindowAsync(int window, double delivered, int senders);

    Task MeasureAsync(bool on);

    Task<WindowResult> StopWindowAsync();

    Task<FinalResult> FinishAsync();
}
