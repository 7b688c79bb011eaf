namespace Stumpora.Server.Rooms.Grains;

/// <summary>The default lobby of one region: the rooms a random join may pick, oldest first.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    Task Publish(RoomListing listing);

    Task Remove(string room);

    /// <summary>Names of up to <paramref name="limit"/> joinable rooms that match, oldest first.</summary>
    Task<string[]> FindCandidates(JoinFilter filter, int limit);

    /// <summary>
    /// A matching joinable room other than <paramref name="exclude"/>; when there is none, lists
    /// <paramref name="reserved"/> at once (before its room exists) and returns null, so two players
    /// searching at the same moment find each other instead of waiting in two rooms.
    /// </summary>
    Task<string?> FindOrReserve(JoinFilter filter, RoomListing reserved, string[] exclude);
}
