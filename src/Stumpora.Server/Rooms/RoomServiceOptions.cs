namespace Stumpora.Server.Rooms;

/// <summary>Settings of the room service (section "Rooms"): clustering and the limits every connection lives under.</summary>
public sealed class RoomServiceOptions
{
    /// <summary>"localhost" (one process), "redis" or "adonet".</summary>
    public string Clustering { get; set; } = "localhost";

    public string? RedisConnection { get; set; }

    /// <summary>ADO.NET clustering: a PostgreSQL connection string whose database holds the Orleans membership tables.</summary>
    public string? AdoNetConnection { get; set; }

    public string AdoNetInvariant { get; set; } = "Npgsql";

    public string ClusterId { get; set; } = "stumpora";

    /// <summary>The address other servers of the cluster reach this one on; loopback unless told otherwise.</summary>
    public string SiloAddress { get; set; } = "127.0.0.1";

    /// <summary>Silo-to-silo port; 0 picks a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>
    /// Room sockets this process accepts; more are refused with 503. 0: a room socket is let in
    /// while the host's incoming connections of every kind fit the open-file limit of the process
    /// less the files it keeps for the rest (<see cref="ReservedFiles"/>), so the server never runs
    /// out of files.
    /// </summary>
    public int MaxConnections { get; set; }

    /// <summary>
    /// Open files kept for everything but incoming connections (assemblies, listeners, the cluster,
    /// logs, database connections). 0: those the process holds besides its incoming connections,
    /// counted at the first room socket and every 2 s after, plus <see cref="FileHeadroom"/>.
    /// </summary>
    public int ReservedFiles { get; set; }

    /// <summary>
    /// Files kept, with <see cref="ReservedFiles"/> at 0, besides those counted (every 2 s): for what
    /// opens between two counts, such as a burst of back-end requests or database connections.
    /// </summary>
    public int FileHeadroom { get; set; } = 32;

    public int MaxFrameBytes { get; set; } = 16 * 1024;

    public int MaxPayloadBytes { get; set; } = 8 * 1024;

    public int MaxValueDepth { get; set; } = 4;

    public int MaxListItems { get; set; } = 256;

    public int MaxPropertiesPerRoom { get; set; } = 32;

    public int MaxPropertiesPerPlayer { get; set; } = 16;

    public int MaxPropertyBytes { get; set; } = 1024;

    public int MaxKeyLength { get; set; } = 32;

    public int MaxRoomNameLength { get; set; } = 64;

    public int MaxNickLength { get; set; } = 32;

    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Longest player time-to-live a room may ask for, in milliseconds.</summary>
    public int MaxPlayerTtlMs { get; set; } = 300_000;

    /// <summary>Frames per second a connection may send on average (events and operations alike).</summary>
    public int MaxFramesPerSecond { get; set; } = 60;

    public int FrameBurst { get; set; } = 120;

    /// <summary>Frames waiting to go out to one client; a client that lets it fill is disconnected.</summary>
    public int SendQueueFrames { get; set; } = 1024;

    /// <summary>
    /// How long a room waits for a connection to take its notices before it counts that player as
    /// gone (as a dropped connection: the slot waits its time-to-live for the player to come back).
    /// The room goes on with the others meanwhile; this only bounds how long a silent player holds a seat.
    /// </summary>
    public int NoticeTimeoutSeconds { get; set; } = 5;

    /// <summary>
    /// The folder where the rooms' back-end writes (pairings, match ends) wait until the back-end
    /// confirms them, so a restart loses none; empty: room-writes in the data folder.
    /// </summary>
    public string WriteOutbox { get; set; } = "";

    /// <summary>Back-end writes the outbox holds at most; more are tried from memory only (0: no limit).</summary>
    public int MaxPendingWrites { get; set; } = 10_000;

    /// <summary>
    /// Writes waiting in the outbox per account: one whose every player already has this many waiting
    /// is tried from memory only, so one account ending match after match fills no one else's place (0: no limit).
    /// </summary>
    public int MaxPendingWritesPerAccount { get; set; } = 16;

    /// <summary>How long a write the back-end cannot take (it is away) is tried before it is given up, in hours.</summary>
    public double BackendWriteHours { get; set; } = 24;

    /// <summary>Room connections one account may hold at once; 0: no limit.</summary>
    public int MaxSocketsPerAccount { get; set; } = 4;

    /// <summary>
    /// Tries at room names (failed joins by name, creates of a named room) one account may make per
    /// window; 0: no limit. Private codes are guessed this way, so the brake is on the tries.
    /// </summary>
    public int NameTriesPerAccount { get; set; } = 20;

    /// <summary>The same from one network address, over all its accounts (many players may share one); 0: no limit.</summary>
    public int NameTriesPerAddress { get; set; } = 300;

    /// <summary>The window of the name tries: it starts with the first try and lapses after this many seconds.</summary>
    public int NameTryWindowSeconds { get; set; } = 600;

    /// <summary>
    /// In a cluster on Redis: how long a connection's place counts for its account unless its process
    /// renews it (a quarter of this apart), so the places of a process that died lapse after this.
    /// </summary>
    public int SocketLeaseSeconds { get; set; } = 30;

    public int KeepAliveSeconds { get; set; } = 2;

    public int KeepAliveTimeoutSeconds { get; set; } = 4;

    /// <summary>
    /// In a cluster: how long a server waits for another's answer to a liveness probe, and how many
    /// missed answers declare it dead. Together they are the failure-detection time, after which the
    /// players whose rooms lived on a dead server are told and their matches' rooms are made again.
    /// </summary>
    public int ProbeTimeoutSeconds { get; set; } = 2;

    public int MissedProbesLimit { get; set; } = 3;
}
