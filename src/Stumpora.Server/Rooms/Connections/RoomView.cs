using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// What a connection knows of the room it is in: its actor number, who to relay events to, and the
/// room's backup (where it lives and what it holds), to make it again if its server dies.
/// </summary>
internal sealed record RoomView(string Name, int Actor, long Version, RosterEntry[] Roster, RoomBackup? Backup = null);
