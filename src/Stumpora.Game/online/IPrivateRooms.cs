namespace Stumpora.Game.Online;

/// <summary>What the private-room panel asks of the connection controller: the connection and the rooms by code.</summary>
public interface IPrivateRooms
{
    /// <summary>True when connected and ready for room operations.</summary>
    bool CheckConnectionState();

    /// <summary>Starts connecting to the room service.</summary>
    void Connect();

    /// <summary>Creates a private room of <paramref name="coins"/> for match type <paramref name="betNo"/> and stores its code as "RoomName".</summary>
    void CreateRoomPrivate(int coins, int betNo);

    /// <summary>Joins the room whose name is <paramref name="roomCode"/>.</summary>
    void JoinPrivateRoom(string roomCode);

    /// <summary>The master server was reached.</summary>
    event Action? ConnectedToMaster;

    /// <summary>A named room could not be joined; the room service's message.</summary>
    event Action<string>? JoinFailed;
}
