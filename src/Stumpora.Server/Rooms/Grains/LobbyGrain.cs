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
        for (var node = _joinable.First; node is not null; node = node.Next)
        {
            var listing = node.Value;
            if (!listing.Matches(filter) || exclude.Contains(listing.Name, StringComparer.Ordinal))
            {
                continue;
            }
            // The seat is promised to this searcher, so many searching at once spread over the rooms
            // instead of all racing for the oldest; the room's own listing replaces the promise.
            Publish(listing with { PlayerCount = listing.PlayerCount + 1 });
            return Task.FromResult<string?>(listing.Name);
        }
        Publish(reserved);
        return Task.FromResult<string?>(null);
    }

    public Task<string[]> FindCandidates(JoinFilter filter, int limit) =>
        Task.FromResult(_joinable.Where(l => l.Matches(filter)).Take(limit).Select(l => l.Name).ToArray());
}
