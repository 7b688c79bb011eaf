namespace Stumpora.Server.Sessions;

/// <summary>
/// Where the room service notes which accounts a room paired for a match, so the back-end can
/// tell a match's players from anyone else (only they may keep its record there).
/// </summary>
public interface IMatchPairings
{
    Task RecordAsync(string room, IReadOnlyList<string> accountIds);
}
