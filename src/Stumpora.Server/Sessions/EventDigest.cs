using System.Globalization;

namespace Stumpora.Server.Sessions;

/// <summary>
/// What the room saw one player send in a match: the digest of all their numbered events, the
/// digest of their moves alone, both counts, and whether the room saw every one of them.
/// </summary>
public sealed record EventDigest(string All, string Moves, int Count, int MoveCount, bool Complete)
{
    public string ToText() => string.Join(':', All, Moves, Count.ToString(CultureInfo.InvariantCulture), MoveCount.ToString(CultureInfo.InvariantCulture), Complete ? "1" : "0");

    /// <summary>Null for text that is not a digest (a room that kept none).</summary>
    public static EventDigest? Parse(string? text)
    {
        var parts = text?.Split(':');
        if (parts is not { Length: 5 } || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var moves) || parts[4] is not ("0" or "1"))
        {
            return null;
        }
        return new EventDigest(parts[0], parts[1], count, moves, parts[4] == "1");
    }
}
