namespace Stumpora.Server.Rooms.Grains;

public enum NoticeKind
{
    /// <summary>The receiver is now in the room, with the actor number given.</summary>
    Joined,

    /// <summary>Something changed in a room the receiver is in.</summary>
    Update,

    /// <summary>The room stopped waiting for this connection, which did not answer: it is out of the room.</summary>
    Dropped,
}
