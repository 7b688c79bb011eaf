namespace Stumpora.Server.Rooms.Grains;

/// <summary>One room, named by its key. Players, properties, the open flag and the master client live here.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<RoomReply> Create(CreateRoomRequest request, RoomMember member);

    /// <summary>Joins by name (no filter) or as the pick of a random join (the filter is checked again here).</summary>
    Task<RoomReply> Join(RoomMember member, JoinFilter? filter);

    /// <summary>
    /// Tells the lobby how the room really stands: a search promised this room's seat and did not
    /// take it, and the promise must not hide a room that still waits for a player.
    /// </summary>
    Task Relist();

    /// <summary>The connection leaves; its slot stays inactive for the room's player time-to-live and keeps the digest of the events the connection relayed for it.</summary>
    Task Leave(Guid connectionId, SeatEvents? events);

    /// <summary>Leaves and gives the slot up at once: the others learn it now, not after the time-to-live.</summary>
    Task LeaveForGood(Guid connectionId);

    /// <summary>Leaves unless the room is already paired (false then: the match goes on).</summary>
    Task<bool> LeaveUnlessPaired(Guid connectionId);

    /// <summary>
    /// The server this room lived on died: a member whose own server lives makes it again here from
    /// the backup its server kept, with the same players, numbers and options; the others' slots wait
    /// their time-to-live. A room already made again takes the member back into its slot.
    /// </summary>
    Task<RoomReply> Restore(RoomBackup backup, RoomMember member);

    /// <summary>
    /// A server of the cluster died, as <paramref name="reporter"/>, a player of the room, tells it:
    /// the slot of <paramref name="lost"/> (none: <see cref="Guid.Empty"/>; the reporter saw it as
    /// <paramref name="actor"/>), whose connection was on
    /// that server, turns inactive and waits for its player, with the seat's digest as the reporter's
    /// server saw its events. <see cref="ServerLossReply.NoRoom"/> when this room is gone.
    /// </summary>
    Task<ServerLossReply> ServerLost(Guid reporter, string server, Guid lost, int actor, SeatEvents? events);

    /// <summary>
    /// Where <paramref name="reporter"/>'s connection saw the seat of <paramref name="actor"/>, asked of it
    /// when the room gave that seat's connection up (none: it saw nothing of it).
    /// </summary>
    Task SeatSeen(Guid reporter, int actor, SeatEvents? events);

    /// <summary>A device's final state of the match (event 18, the state's thirteen numbers) and the digest of the events it sent, for the room's record of its end.</summary>
    Task ReportEnd(Guid connectionId, int seq, int[] state, string events);

    Task<RoomReply> SetNick(Guid connectionId, string nick);

    Task<RoomReply> SetPlayerProperties(Guid connectionId, Dictionary<string, byte[]?> changes);

    Task<RoomReply> SetRoomProperties(Guid connectionId, Dictionary<string, byte[]?> changes, bool? open, bool? visible);

    /// <summary>Hands out the key of the asker's n-th roll to every player (the first ask draws, later ones repeat); with <paramref name="of"/> &gt; 0 looks up that actor's roll for the asker.</summary>
    Task<RoomReply> DiceDraw(Guid connectionId, int stream, int n, int of);

    /// <summary>A player asks for the stream's seed at the end of its match; revealed once every player in the room has asked.</summary>
    Task<RoomReply> DiceSeed(Guid connectionId, int stream);
}
