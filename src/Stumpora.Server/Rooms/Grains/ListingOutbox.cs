namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// A room's place in its region's lobby, kept up to date without the room waiting on the lobby,
/// which lives on some server of the cluster (one that hangs must not hold the room's players):
/// one call at a time, and only the newest state (a listing, or the room's removal), so the lobby
/// never ends on an older one. It runs off the room's activation, so a room that empties and goes
/// still leaves the lobby.
/// </summary>
internal sealed class ListingOutbox(ILobbyGrain lobby, string region, string room, ILogger logger)
{
    public string Region => region;

    private readonly Lock _gate = new();
    private RoomListing? _next;
    private bool _waiting;
    private bool _sending;
    private TaskCompletionSource? _sent;

    /// <summary>Lists the room as <paramref name="listing"/> says (null: removes it); the task ends once the lobby has this state or a newer one.</summary>
    public Task Post(RoomListing? listing)
    {
        Task sent;
        lock (_gate)
        {
            _next = listing;
            _waiting = true;
            _sent ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            sent = _sent.Task;
            if (_sending)
            {
                return sent;
            }
            _sending = true;
        }
        _ = Task.Run(Pump);
        return sent;
    }

    private async Task Pump()
    {
        while (true)
        {
            RoomListing? listing;
            TaskCompletionSource sent;
            lock (_gate)
            {
                if (!_waiting)
                {
                    _sending = false;
                    return;
                }
                (listing, sent, _waiting, _sent) = (_next, _sent!, false, null);
            }
            try
            {
                await (listing is null ? lobby.Remove(room) : lobby.Publish(listing));
            }
            catch (Exception e)
            {
                logger.LogWarning("The lobby did not take the state of room {Room}: {Error}", room, e.Message);
            }
            sent.TrySetResult();
        }
    }
}
