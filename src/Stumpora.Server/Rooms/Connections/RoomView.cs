using Stumpora.Server.Rooms.Grains;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>What a connection knows of the room it is in: its actor number and who to relay events to.</summary>
internal sealed record RoomView(string Name, int Actor, long Version, RosterEntry[] Roster);
