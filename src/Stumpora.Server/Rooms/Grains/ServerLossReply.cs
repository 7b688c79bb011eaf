namespace Stumpora.Server.Rooms.Grains;

/// <summary>A room's answer to a member's news that a server of the cluster died.</summary>
public enum ServerLossReply
{
    /// <summary>The room holds the member; a player whose connection went with that server now waits for it.</summary>
    Held,

    /// <summary>This room's server has not yet seen that server declared dead: ask again shortly.</summary>
    NotYetDead,

    /// <summary>The room is gone (the cluster let go of it with the dead server's part of its directory): make it again.</summary>
    NoRoom,
}
