using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    public const string RoomMovedText = "The server holding your match went down; the match goes on from another server.";
    private const int RestoreAttempts = 8;

    public const string RoomGoneText = "The server holding your room went down; the room cannot go on.";

    /// <summary>
    /// A server of the cluster died. When it held this connection's room, a paired room is made again
    /// on a living server from the backup this server kept, under the same name, and the client is
    /// told it moved; a room still waiting for its players cannot be, and the client is told that it
    /// is gone. A room that lives on elsewhere is told of its players whose connections went with that
    /// server; and since the cluster lets go of a living server's rooms whose place in its directory
    /// was kept by the dead one, a room found gone is made again the same way.
    /// </summary>
    public async Task RoomHostLost(string host)
    {
        var view = _room;
        if (view?.Backup is not { } backup || Ending)
        {
            return;
        }
        if (backup.Host == host || !await RoomLivesOn(view, host))
        {
            await RemakeRoom(view, backup, host);
        }
    }

    private async Task RemakeRoom(RoomView view, RoomBackup kept, string host)
    {
        var reply = RoomReply.Fail(RoomError.RoomDoesNotExist, RoomGoneText);
        var backup = WithMirrors(view.Name, kept);
        // Just after a server is declared dead the cluster may still place the room there for a
        // moment ("silo unavailable"): a few tries, a second apart, get past it.
        for (var attempt = 1; backup.Seats.Count > 0 && attempt <= RestoreAttempts; attempt++)
        {
            try
            {
                reply = await Attempt(view.Name, g => g.Restore(backup, Member()));
                break;
            }
            catch (Exception e)
            {
                _logger.LogWarning("Room {Room} could not be made again (try {Attempt}): {Error}", view.Name, attempt, e.Message);
                await Task.Delay(TimeSpan.FromSeconds(1));
            }
        }
        if (!reply.Ok)
        {
            lock (_roomLock)
            {
                if (_room?.Name == view.Name)
                {
                    _room = null;
                }
            }
        }
        _logger.LogInformation("Room {Room} lost with server {Host}; made again: {Restored}", view.Name, host, reply.Ok);
        Enqueue(FrameWriter.Write("roomLost", w =>
        {
            w.WriteString("room", view.Name);
            w.WriteBoolean("restored", reply.Ok);
            w.WriteString("message", reply.Ok ? RoomMovedText : RoomGoneText);
        }));
    }

    /// <summary>
    /// The backup with the seats this connection mirrored where it saw them further on than the
    /// backup does: a player whose connection died with the dead server goes on from there.
    /// </summary>
    private RoomBackup WithMirrors(string room, RoomBackup backup)
    {
        var players = backup.Players.Select(p => Mirrored(room, p.Actor) is { } seen && seen.Seq > (p.Events?.Seq ?? 0) ? p with { Events = seen } : p).ToArray();
        return players.SequenceEqual(backup.Players) ? backup : backup with { Players = players };
    }

    /// <summary>
    /// Whether the room, whose server lives, still holds this connection; each other player whose
    /// connection went with the dead server is let go of, to wait for its player (who reconnects
    /// elsewhere) with the seat's digest as this connection saw its events, since the digest its own
    /// connection kept is gone.
    /// </summary>
    private async Task<bool> RoomLivesOn(RoomView view, string host)
    {
        var grain = _grains.GetGrain<IRoomGrain>(view.Name);
        var lost = view.Roster.Where(p => p.Server == host && p.Actor != view.Actor).ToList();
        foreach (var (connection, actor) in lost.Count == 0 ? [(Guid.Empty, 0)] : lost.Select(p => (p.ConnectionId, p.Actor)))
        {
            for (var attempt = 1; attempt <= RestoreAttempts; attempt++)
            {
                try
                {
                    var reply = await grain.ServerLost(Id, host, connection, actor, actor > 0 ? Mirrored(view.Name, actor) : null);
                    if (reply == ServerLossReply.NoRoom)
                    {
                        return false;
                    }
                    if (reply == ServerLossReply.Held)
                    {
                        break;
                    }
                }
                catch (Exception e)
                {
                    _logger.LogWarning("Room {Room}: the loss of server {Host} was not told (try {Attempt}): {Error}", view.Name, host, attempt, e.Message);
                }
                // The room's server may learn of the death a moment after this one.
                await Task.Delay(TimeSpan.FromSeconds(1));
            }
        }
        return true;
    }
}
