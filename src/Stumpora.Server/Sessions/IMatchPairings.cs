namespace Stumpora.Server.Sessions;

/// <summary>
/// Where the room service notes which accounts a room paired for a match, so the back-end can
/// tell a match's players from anyone else (only they may keep its record there).
/// </summary>
public interface IMatchPairings
{
    Task RecordAsync(string room, IReadOnlyList<string> accountIds);

    /// <summary>The pairing as made at <paramref name="pairedAt"/>: sent again, it is the same pairing, kept once.</summary>
    Task RecordAsync(string room, IReadOnlyList<string> accountIds, DateTimeOffset pairedAt) => RecordAsync(room, accountIds);
}
