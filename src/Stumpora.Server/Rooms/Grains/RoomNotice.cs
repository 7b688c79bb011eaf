namespace Stumpora.Server.Rooms.Grains;

/// <summary>A frame for the client and, when membership changed, the new roster (newer versions win).</summary>
[GenerateSerializer, Immutable]
public sealed record RoomNotice(
    [property: Id(0)] string Room,
    [property: Id(1)] NoticeKind Kind,
    [property: Id(2)] int Actor,
    [property: Id(3)] long Version,
    [property: Id(4)] RosterEntry[]? Roster,
    [property: Id(5)] byte[] Frame,
    [property: Id(6)] RoomBackup? Backup = null);
