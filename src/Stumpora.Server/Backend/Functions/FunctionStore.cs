/*
 * Holds three independent tables behind short SQL calls: the latest choice of each account, the
 * push tokens of each social user, and the invitations sent between social users. Choices and
 * tokens are upserts, so repeating a call refreshes a row instead of adding one. An invitation is
 * inserted as pending and stays so until InvitationDelivery stamps its delivered_ms; reading the
 * pending ones here changes nothing.
 */
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Functions;

/// <summary>What the hosted functions keep: player choices, push device tokens and queued invitations.</summary>
public sealed class FunctionStore(Database database, TimeProvider clock)
{
    /// <summary>
    /// One row per account: a later choice overwrites city, team and user id together, and no
    /// earlier choice is kept.
    /// </summary>
    public Task SetPlayerChoiceAsync(string accountId, string userId, string city, string selectedTeam) =>
        database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO player_choices (account_id, user_id, city, selected_team, updated_ms) VALUES (@a, @u, @c, @s, @now) " +
            "ON CONFLICT (account_id) DO UPDATE SET user_id = excluded.user_id, city = excluded.city, selected_team = excluded.selected_team, updated_ms = excluded.updated_ms",
            ("@a", accountId), ("@u", userId), ("@c", city), ("@s", selectedTeam), ("@now", Now())));

    /// <summary>
    /// The key is the pair of social user and token, so one user may have several devices. Sending
    /// a known pair again moves it to the given account and renews its time.
    /// </summary>
    public Task SetDeviceTokenAsync(string accountId, string socialUserId, string deviceToken) =>
        database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO device_tokens (social_user_id, device_token, account_id, updated_ms) VALUES (@s, @d, @a, @now) " +
            "ON CONFLICT (social_user_id, device_token) DO UPDATE SET account_id = excluded.account_id, updated_ms = excluded.updated_ms",
            ("@s", socialUserId), ("@d", deviceToken), ("@a", accountId), ("@now", Now())));

    /// <summary>
    /// Least recently refreshed token first; a user without tokens gets an empty list.
    /// </summary>
    public Task<List<string>> DeviceTokensAsync(string socialUserId) =>
        database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT device_token FROM device_tokens WHERE social_user_id = @s ORDER BY updated_ms",
            r => r.GetString(0), ("@s", socialUserId)));

    /// <summary>Keeps an invitation until the receiver's client collects it.</summary>
    public Task<string> QueueNotificationAsync(string senderSocialId, string receiverSocialId, string title, string body, string roomId) =>
        database.WriteAsync(async (c, t) =>
        {
            var id = Tickets.NewId();
            // delivered_ms is left out and so stays null, which is what marks the row as pending
            // for the queries that look for it.
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO notifications (notification_id, sender_social_id, receiver_social_id, title, body, room_id, created_ms) VALUES (@id, @s, @r, @t, @b, @room, @now)",
                ("@id", id), ("@s", senderSocialId), ("@r", receiverSocialId), ("@t", title), ("@b", body), ("@room", roomId), ("@now", Now()));
            return id;
        });

    /// <summary>Invitations not yet delivered to a social user, oldest first.</summary>
    public Task<List<(string Id, string SenderSocialId, string Title, string Body, string RoomId)>> PendingNotificationsAsync(string receiverSocialId) =>
        database.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT notification_id, sender_social_id, title, body, room_id FROM notifications WHERE receiver_social_id = @r AND delivered_ms IS NULL ORDER BY created_ms",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)), ("@r", receiverSocialId)));

    /// <summary>
    /// Unix milliseconds in UTC, so the ORDER BY on the stored times is a plain number comparison.
    /// </summary>
    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
