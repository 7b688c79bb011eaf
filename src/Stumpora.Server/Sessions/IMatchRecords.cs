using Stumpora.Protocol;

namespace Stumpora.Server.Sessions;

/// <summary>
/// Where the room service leaves the end of each online match it saw both devices agree on (or a
/// player leave unfinished); the back-end books both players' wins and prizes from it, once.
/// </summary>
public interface IMatchRecords
{
    Task RecordAsync(OnlineMatchRecord record);
}

/// <summary>
/// One online match as the room service vouches for it: the accounts by player number, the final
/// state both devices reported, the winners (one, or both for a draw) and, by player number, the
/// digest of the events each sent (null where the room has none), and when the room saw the end (unix
/// milliseconds; null: now), so a record sent again later books what it would have booked then.
/// </summary>
public sealed record OnlineMatchRecord(string MatchId, string Room, string Player1, string Player2, MatchState State, string Outcome, int[] Winners,
    EventDigest? Events1 = null, EventDigest? Events2 = null, long? EndedAtMs = null);
