namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// What a room's members keep of it, so that a room whose server died can be made again on a living
/// one under the same name: where it lived, its options, its players and their fixed numbers.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomBackup(
    [property: Id(0)] string Host,
    [property: Id(1)] CreateRoomRequest Request,
    [property: Id(2)] RoomBackupPlayer[] Players,
    [property: Id(3)] Dictionary<int, int> Seats,
    [property: Id(4)] int NextActor,
    [property: Id(5)] int Master,
    [property: Id(6)] bool Open,
    [property: Id(7)] bool Visible,
    [property: Id(8)] Dictionary<string, byte[]> Properties,
    [property: Id(9)] RoomBackupDice? Dice = null);

/// <summary>The match's die stream as the room held it (kept on the members' servers only, never sent to a client).</summary>
[GenerateSerializer, Immutable]
public sealed record RoomBackupDice(
    [property: Id(0)] int Number,
    [property: Id(1)] byte[] Seed,
    [property: Id(2)] int Released,
    [property: Id(3)] Dictionary<int, int[]> ByActor,
    [property: Id(4)] int[] SeedAskedBy);

/// <summary>A player of a backed-up room.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomBackupPlayer(
    [property: Id(0)] int Actor,
    [property: Id(1)] string AccountId,
    [property: Id(2)] string Nick,
    [property: Id(3)] SeatEvents? Events = null);
