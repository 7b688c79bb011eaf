namespace Stumpora.Server.Rooms.Grains;

/// <summary>The default lobby of one region: the rooms a random join may pick, oldest first.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    Task Publish(RoomListing listing);

    Task Remove(string room);

    /// <summary>Names of up to <paramref name="limit"/> joinable rooms that match, oldest first.</summary>
    Task<string[]> FindCandidates(JoinFilter filter, int limit);
}
