namespace Stumpora.Server.Rooms.Grains;

/// <summary>A player's place in a room; without a member it is inactive until its time-to-live ends.</summary>
internal sealed class PlayerSlot(int actor, string accountId)
{
    public int Actor { get; } = actor;

    public string AccountId { get; } = accountId;

    public string Nick { get; set; } = "";

    public Dictionary<string, byte[]> Properties { get; } = new(StringComparer.Ordinal);

    public RoomMember? Member { get; set; }

    public IGrainTimer? Expiry { get; set; }

    /// <summary>The connection that held the slot last, once it has left.</summary>
    public Guid? LastConnection { get; set; }

    /// <summary>The seat's digest as its last connection left it, for the next one to go on from.</summary>
    public SeatEvents? Events { get; set; }

    /// <summary>
    /// The players' connections whose count of this seat the room waits for, after it gave up on the
    /// seat's connection (which never handed its digest over), until <see cref="CountsDueUntil"/>.
    /// </summary>
    public HashSet<Guid> CountsDue { get; } = [];

    public DateTimeOffset CountsDueUntil { get; set; }

    public bool Active => Member is not null;
}
