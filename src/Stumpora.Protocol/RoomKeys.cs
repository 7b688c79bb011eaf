using System.Globalization;

namespace Stumpora.Protocol;

/// <summary>The room and player property keys and values that the game's rooms carry.</summary>
public static class RoomKeys
{
    /// <summary>Marks the game's rooms (lobby-visible).</summary>
    public const string Room = "Room";

    public const string RoomValue = "TestRoom";

    /// <summary>The master client's start of the shared turn clock, in server seconds (not lobby-visible).</summary>
    public const string StartTime = "StartTime";

    /// <summary>A player's runs.</summary>
    public const string Score = "score";

    /// <summary>
    /// The stake key of a match type: its prize coins in decimal. Random and private rooms use the
    /// same key, so rooms of different match types never meet.
    /// </summary>
    public static string StakeKey(int prizeCoins) => prizeCoins.ToString(CultureInfo.InvariantCulture);
}
