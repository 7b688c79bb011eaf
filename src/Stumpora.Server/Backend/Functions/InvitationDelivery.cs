using System.Collections.Concurrent;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Functions;

/// <summary>
/// Hands queued invitations to their receiver's signed-in client: a wait that ends as soon as one
/// is queued on this process, and otherwise looks again every <see cref="RecheckInterval"/> (an
/// invitation queued on another process of a cluster). Each invitation is delivered once.
/// </summary>
public sealed class InvitationDelivery(Database database, TimeProvider clock)
{
    public static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(2);
    public const int MaxWaitSeconds = 25;
    public const int MaxPerAnswer = 10;

    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waiting = new(StringComparer.Ordinal);

    /// <summary>Wakes the receiver's waiting client (the invitation is already stored).</summary>
    public void Wake(string receiverSocialId)
    {
        if (_waiting.TryRemove(receiverSocialId, out var signal))
        {
            signal.TrySetResult();
        }
    }

    /// <summary>The caller's undelivered invitations, waiting up to <paramref name="wait"/> for one; marks what it returns as delivered.</summary>
    public async Task<List<PushMessage>> WaitAsync(string accountId, TimeSpan wait, CancellationToken cancellationToken)
    {
        var deadline = clock.GetUtcNow() + wait;
        var receiver = await SocialUserOfAsync(accountId);
        TaskCompletionSource? signal = null;
        try
        {
            while (true)
            {
                signal = receiver is null ? null : _waiting.GetOrAdd(receiver, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
                if (receiver is not null && await AnyPendingAsync(receiver) && await TakeAsync(receiver) is { Count: > 0 } messages)
                {
                    return messages;
                }
                var left = deadline - clock.GetUtcNow();
                if (left <= TimeSpan.Zero)
                {
                    return [];
                }
                var pause = Task.Delay(left < RecheckInterval ? left : RecheckInterval, cancellationToken);
                await (signal is null ? pause : Task.WhenAny(signal.Task, pause)).ConfigureAwait(false);
                cancellationToken.ThrowIfCancellationRequested();
            }
        }
        finally
        {
            // No signal stays behind for a receiver nobody waits for.
            if (receiver is not null && signal is not null)
            {
                _waiting.TryRemove(new KeyValuePair<string, TaskCompletionSource>(receiver, signal));
            }
        }
    }

    /// <summary>The social user linked to an account (only a social sign-in links one).</summary>
    public Task<string?> SocialUserOfAsync(string accountId) =>
        database.ReadAsync(async c => await Sql.ScalarAsync(c, null, "SELECT social_user_id FROM accounts WHERE account_id = @a", ("@a", accountId)) as string);

    // A read first: a waiting client with nothing to collect costs no write.
    private Task<bool> AnyPendingAsync(string receiver) =>
        database.ReadAsync(async c => await Sql.ScalarAsync(c, null,
            "SELECT 1 FROM notifications WHERE receiver_social_id = @r AND delivered_ms IS NULL LIMIT 1", ("@r", receiver)) is not null);

    private Task<List<PushMessage>> TakeAsync(string receiver) =>
        database.WriteAsync(async (c, t) =>
        {
            var rows = await Sql.ListAsync(c, t,
                "SELECT n.notification_id, n.sender_social_id, n.title, n.body, n.room_id, a.display_name FROM notifications n " +
                "LEFT JOIN accounts a ON a.social_user_id = n.sender_social_id " +
                "WHERE n.receiver_social_id = @r AND n.delivered_ms IS NULL ORDER BY n.created_ms LIMIT " + MaxPerAnswer,
                r => new PushMessage(r.GetString(0), Sql.TextOrNull(r, 5) ?? "A friend", r.GetString(2), r.GetString(3),
                    new Dictionary<string, string> { ["SenderFacebookAccessToken"] = r.GetString(1), ["RoomID"] = r.GetString(4) }),
                ("@r", receiver));
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var m in rows)
            {
                await Sql.ExecuteAsync(c, t, "UPDATE notifications SET delivered_ms = @now WHERE notification_id = @id AND delivered_ms IS NULL", ("@now", now), ("@id", m.Id));
            }
            return rows;
        });
}
