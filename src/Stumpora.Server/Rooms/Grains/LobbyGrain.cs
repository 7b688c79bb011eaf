namespace Stumpora.Server.Rooms.Grains;

/// <summary>Keeps only joinable rooms, in creation order, so a search never walks full rooms.</summary>
[KeepAlive]
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    private readonly Dictionary<string, LinkedListNode<RoomListing>> _byName = new(StringComparer.Ordinal);
    private readonly LinkedList<RoomListing> _joinable = new();

    public Task Publish(RoomListing listing)
    {
        if (_byName.TryGetValue(listing.Name, out var node))
        {
            if (listing.Joinable)
            {
                // Keeps its place: a room's age decides who is picked first.
                node.Value = listing;
                return Task.CompletedTask;
            }
            _joinable.Remove(node);
            _byName.Remove(listing.Name);
        }
        else if (listing.Joinable)
        {
            _byName[listing.Name] = _joinable.AddLast(listing);
        }
        return Task.CompletedTask;
    }

    public Task Remove(string room)
    {
        if (_byName.Remove(room, out var node))
        {
            _joinable.Remove(node);
        }
        return Task.CompletedTask;
    }

    public Task<string?> FindOrReserve(JoinFilter filter, RoomListing reserved, string[] exclude)
    {
        var found = _joinable.FirstOrDefault(l => l.Matches(filter) && !exclude.Contains(l.Name, StringComparer.Ordinal));
        if (found is not null)
        {
            return Task.FromResult<string?>(found.Name);
        }
        Publish(reserved);
        return Task.FromResult<string?>(null);
    }

    public Task<string[]> FindCandidates(JoinFilter filter, int limit) =>
        Task.FromResult(_joinable.Where(l => l.Matches(filter)).Take(limit).Select(l => l.Name).ToArray());
}
