using Microsoft.Extensions.Options;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Writes;

/// <summary>
/// Runs the rooms' back-end writes outside the rooms' turns, so a slow database holds up no player.
/// Each write is kept in the outbox before its first try and taken out once the back-end confirms
/// it, so a server that dies meanwhile loses nothing: the next one to start (or a living server of
/// the cluster) does it again. Sending one again books nothing twice: the back-end keeps a pairing
/// or a match's record once, by its room and time or its match id.
/// </summary>
public sealed class BackendWrites(IWriteOutbox outbox, IServiceProvider services, IOptions<RoomServiceOptions> options, ILogger<BackendWrites> logger, TimeProvider clock)
    : IHostedService
{
    /// <summary>The waits between tries: 1, 2, 4 ... 60 s, then a minute each.</summary>
    public static readonly TimeSpan[] Waits = [.. new[] { 1, 2, 4, 8, 16, 32, 60 }.Select(s => TimeSpan.FromSeconds(s))];

    /// <summary>Tries at once over all writes: a back-end that comes back meets no stampede.</summary>
    private const int AtOnce = 8;

    private readonly RoomServiceOptions _options = options.Value;
    private readonly SemaphoreSlim _atOnce = new(AtOnce);
    private readonly CancellationTokenSource _stopping = new();
    private readonly Dictionary<string, PendingWrite> _kept = [];
    private readonly Dictionary<string, int> _byAccount = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> _running = new();

    /// <summary>Writes the outbox holds for this server now.</summary>
    public int Pending
    {
        get
        {
            lock (_kept)
            {
                return _kept.Count;
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="write"/> on the thread pool and returns at once; the task ends with its
    /// last try (or when the server stops, the write still in the outbox).
    /// </summary>
    public Task Start(PendingWrite write)
    {
        if (write.Kind == PendingWrite.PairingKind && services.GetService<IMatchPairings>() is null or NoMatchPairings)
        {
            // No back-end on this host keeps pairings: there is nothing to write, nor to keep.
            return Task.CompletedTask;
        }
        var run = Task.Run(async () => await RunAsync(write, await KeepAsync(write)));
        Track(run);
        return run;
    }

    /// <summary>Takes over the writes of the outbox that no server among <paramref name="living"/> owns, and does them.</summary>
    public async Task ResumeAsync(IReadOnlyCollection<string> living)
    {
        IReadOnlyList<PendingWrite> claimed;
        try
        {
            claimed = await outbox.ClaimAsync(living);
        }
        catch (Exception e) when (!_stopping.IsCancellationRequested)
        {
            logger.LogError(e, "The rooms' unfinished back-end writes could not be read; they stay for the next start");
            return;
        }
        foreach (var write in claimed)
        {
            if (Note(write))
            {
                logger.LogInformation("{What}, left unconfirmed by a server that stopped, is written again by this one", write.What);
                Track(Task.Run(() => RunAsync(write, kept: true)));
            }
        }
    }

    /// <summary>Into the outbox, unless it is full or every account the write names already fills its share.</summary>
    private async Task<bool> KeepAsync(PendingWrite write)
    {
        string? full = null;
        lock (_kept)
        {
            if (_options.MaxPendingWrites > 0 && _kept.Count >= _options.MaxPendingWrites)
            {
                full = $"the outbox holds its {_options.MaxPendingWrites} writes";
            }
            else if (_options.MaxPendingWritesPerAccount > 0 && write.Accounts.All(a => _byAccount.GetValueOrDefault(a) >= _options.MaxPendingWritesPerAccount))
            {
                full = $"its players have {_options.MaxPendingWritesPerAccount} writes waiting each";
            }
            else
            {
                // Its place is taken before the file is written, so writes made side by side cannot all slip under the ceiling.
                Note(write);
            }
        }
        if (full is not null)
        {
            logger.LogWarning("{What} is not kept in the outbox ({Why}): it is tried from memory only and a restart meanwhile loses it", write.What, full);
            return false;
        }
        try
        {
            await outbox.AddAsync(write);
        }
        catch (Exception e)
        {
            logger.LogError(e, "{What} could not be kept in the outbox: it is tried from memory only and a restart meanwhile loses it", write.What);
            Unnote(write);
            return false;
        }
        return true;
    }

    private async Task RunAsync(PendingWrite write, bool kept)
    {
        var refusals = 0;
        for (var attempt = 0; ; attempt++)
        {
            Exception? error = null;
            try
            {
                await _atOnce.WaitAsync(_stopping.Token);
                try
                {
                    await WriteAsync(write);
                }
                finally
                {
                    _atOnce.Release();
                }
            }
            catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                error = e;
            }
            if (error is null)
            {
                if (attempt > 0)
                {
                    logger.LogInformation("{What} was written at try {Try}", write.What, attempt + 1);
                }
                await ForgetAsync(write, kept);
                return;
            }
            var away = WriteFailure.IsAway(error);
            refusals += away ? 0 : 1;
            // Kept in memory only, a write has the short schedule: writes made past the outbox's bounds cannot pile up for hours either.
            var why = refusals > Waits.Length ? $"was refused by the back-end {refusals} times"
                : !kept && attempt >= Waits.Length ? $"could not be written in {attempt + 1} tries from memory"
                : clock.GetUtcNow() - write.At > TimeSpan.FromHours(_options.BackendWriteHours) ? $"could not be written in {_options.BackendWriteHours} h"
                : null;
            if (why is not null)
            {
                logger.LogError(error, "{What} {Why} and is given up; it was {Write}", write.What, why, System.Text.Encoding.UTF8.GetString(write.ToJson()));
                await ForgetAsync(write, kept);
                return;
            }
            var wait = Waits[Math.Min(attempt, Waits.Length - 1)];
            logger.LogWarning("{What} could not be written (try {Try}): {Error}; trying again in {Wait} s", write.What, attempt + 1, error.Message, wait.TotalSeconds);
            try
            {
                await Task.Delay(wait, clock, _stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private Task WriteAsync(PendingWrite write)
    {
        if (write.Kind == PendingWrite.PairingKind)
        {
            return services.GetRequiredService<IMatchPairings>().RecordAsync(write.Room, write.Accounts, write.At);
        }
        var records = services.GetService<IMatchRecords>() ?? throw new InvalidOperationException("This server has no back-end to book matches with");
        return records.RecordAsync(write.ToRecord()!);
    }

    private bool Note(PendingWrite write)
    {
        lock (_kept)
        {
            if (!_kept.TryAdd(write.Id, write))
            {
                return false;
            }
            foreach (var account in write.Accounts.Distinct(StringComparer.Ordinal))
            {
                _byAccount[account] = _byAccount.GetValueOrDefault(account) + 1;
            }
            return true;
        }
    }

    private async Task ForgetAsync(PendingWrite write, bool kept)
    {
        if (!kept)
        {
            return;
        }
        try
        {
            await outbox.RemoveAsync(write);
        }
        catch (Exception e)
        {
            // Left in the outbox, it is sent again after a restart: the back-end keeps it once all the same.
            logger.LogWarning("{What} is written but could not be taken out of the outbox: {Error}", write.What, e.Message);
        }
        Unnote(write);
    }

    private void Unnote(PendingWrite write)
    {
        lock (_kept)
        {
            if (!_kept.Remove(write.Id))
            {
                return;
            }
            foreach (var account in write.Accounts.Distinct(StringComparer.Ordinal))
            {
                if (_byAccount.GetValueOrDefault(account) <= 1)
                {
                    _byAccount.Remove(account);
                }
                else
                {
                    _byAccount[account]--;
                }
            }
        }
    }

    private void Track(Task run)
    {
        _running.TryAdd(run, 0);
        _ = run.ContinueWith(t => _running.TryRemove(t, out _), TaskScheduler.Default);
    }

    /// <summary>A store of this server's own is taken over at once; a cluster's shared one as its servers die (<see cref="WriteOwnerWatch"/>).</summary>
    public Task StartAsync(CancellationToken cancellationToken) => outbox.Shared ? Task.CompletedTask : ResumeAsync([]);

    /// <summary>Stops the tries; what is not confirmed stays in the outbox for the next start.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stopping.CancelAsync();
        Task[] running = [.. _running.Keys];
        // A try still waiting on the database is not waited for long: its write stays in the outbox for the next start.
        await Task.WhenAll(running).WaitAsync(TimeSpan.FromSeconds(2), cancellationToken).ContinueWith(_ => { }, TaskScheduler.Default);
    }
}
