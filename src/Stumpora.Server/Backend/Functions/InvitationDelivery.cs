using System.Collections.Concurrent;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Functions;

/// <summary>
/// Hands queued invitations to their receiver's signed-in client: a wait that ends as soon as one
/// is queued (on any process of a cluster whose wake-ups go through Redis), and otherwise looks
/// again every <see cref="BackendOptions.PushRecheckInterval"/>. Each invitation is delivered once.
/// An account holds at most <see cref="MaxWaitsPerAccount"/> open waits on a process: a newer wait
/// ends the oldest, which answers empty as a wait that ran out does.
/// </summary>
public sealed class InvitationDelivery
{
    public const int MaxWaitSeconds = 25;
    public const int MaxPerAnswer = 10;

    /// <summary>A few for the same player on several devices or a reload; more only hold connections and reads.</summary>
    public const int MaxWaitsPerAccount = 3;

    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedList<TaskCompletionSource>> _openWaits = new(StringComparer.Ordinal);
    private readonly Database _database;
    private readonly TimeProvider _clock;
    private readonly IPushWakeups _wakeups;
    private readonly TimeSpan _recheck;

    public InvitationDelivery(Database database, TimeProvider clock, IPushWakeups wakeups, BackendOptions options)
    {
        (_database, _clock, _wakeups, _recheck) = (database, clock, wakeups, options.PushRecheckInterval);
        wakeups.OnWake(WakeHere);
    }

    /// <summary>Wakes the receiver's waiting clients, on every process (the invitation is already stored).</summary>
    public void Wake(string receiverSocialId) => _wakeups.Publish(receiverSocialId);

    /// <summary>Open waits of an account on this process (tests and diagnostics).</summary>
    public int OpenWaits(string accountId)
    {
        lock (_openWaits)
        {
            return _openWaits.TryGetValue(accountId, out var list) ? list.Count : 0;
        }
    }

    private void WakeHere(string receiverSocialId)
    {
        if (_waiting.TryRemove(receiverSocialId, out var signal))
        {
            signal.TrySetResult();
        }
    }

    /// <summary>The caller's undelivered invitations, waiting up to <paramref name="wait"/> for one; marks what it returns as delivered.</summary>
    public async Task<List<PushMessage>> WaitAsync(string accountId, TimeSpan wait, CancellationToken cancellationToken)
    {
        var deadline = _clock.GetUtcNow() + wait;
        var superseded = Enter(accountId);
        TaskCompletionSource? signal = null;
        string? receiver = null;
        try
        {
            receiver = await SocialUserOfAsync(accountId);
            while (true)
            {
                signal = receiver is null ? null : _waiting.GetOrAdd(receiver, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
                if (receiver is not null && await AnyPendingAsync(receiver) && await TakeAsync(receiver) is { Count: > 0 } messages)
                {
                    return messages;
                }
                var left = deadline - _clock.GetUtcNow();
                if (left <= TimeSpan.Zero || superseded.Task.IsCompleted)
                {
                    return [];
                }
                var pause = Task.Delay(left < _recheck ? left : _recheck, cancellationToken);
                await (signal is null ? Task.WhenAny(pause, superseded.Task) : Task.WhenAny(signal.Task, pause, superseded.Task)).ConfigureAwait(false);
                cancellationToken.ThrowIfCancellationRequested();
                if (superseded.Task.IsCompleted)
                {
                    return [];
                }
            }
        }
        finally
        {
            Leave(accountId, superseded);
            // No signal stays behind for a receiver nobody waits for.
            if (receiver is not null && signal is not null)
            {
                _waiting.TryRemove(new KeyValuePair<string, TaskCompletionSource>(receiver, signal));
            }
        }
    }

    /// <summary>Opens a wait for the account; the oldest beyond the cap is told to end.</summary>
    private TaskCompletionSource Enter(string accountId)
    {
        var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_openWaits)
        {
            if (!_openWaits.TryGetValue(accountId, out var list))
            {
                _openWaits[accountId] = list = new LinkedList<TaskCompletionSource>();
            }
            list.AddLast(mine);
            while (list.Count > MaxWaitsPerAccount)
            {
                list.First!.Value.TrySetResult();
                list.RemoveFirst();
            }
        }
        return mine;
    }

    private void Leave(string accountId, TaskCompletionSource wait)
    {
        lock (_openWaits)
        {
            if (_openWaits.TryGetValue(accountId, out var list) && list.Remove(wait) && list.Count == 0)
            {
                _openWaits.Remove(accountId);
            }
        }
    }

    /// <summary>The social user linked to an account (only a social sign-in links one).</summary>
    public Task<string?> SocialUserOfAsync(string accountId) =>
        _database.ReadAsync(async c => await Sql.ScalarAsync(c, null, "SELECT social_user_id FROM accounts WHERE account_id = @a", ("@a", accountId)) as string);

    // A read first: a waiting client with nothing to collect costs no write.
    private Task<bool> AnyPendingAsync(string receiver) =>
        _database.ReadAsync(async c => await Sql.ScalarAsync(c, null,
            "SELECT 1 FROM notifications WHERE receiver_social_id = @r AND delivered_ms IS NULL LIMIT 1", ("@r", receiver)) is not null);

    private Task<List<PushMessage>> TakeAsync(string receiver) =>
        _database.WriteAsync(async (c, t) =>
        {
            var rows = await Sql.ListAsync(c, t,
                "SELECT n.notification_id, n.sender_social_id, n.title, n.body, n.room_id, a.display_name FROM notifications n " +
                "LEFT JOIN accounts a ON a.social_user_id = n.sender_social_id " +
                "WHERE n.receiver_social_id = @r AND n.delivered_ms IS NULL ORDER BY n.created_ms LIMIT " + MaxPerAnswer,
                r => new PushMessage(r.GetString(0), Sql.TextOrNull(r, 5) ?? "A friend", r.GetString(2), r.GetString(3),
                    new Dictionary<string, string> { ["SenderFacebookAccessToken"] = r.GetString(1), ["RoomID"] = r.GetString(4) }),
                ("@r", receiver));
            var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var m in rows)
            {
                await Sql.ExecuteAsync(c, t, "UPDATE notifications SET delivered_ms = @now WHERE notification_id = @id AND delivered_ms IS NULL", ("@now", now), ("@id", m.Id));
            }
            return rows;
        });
}
