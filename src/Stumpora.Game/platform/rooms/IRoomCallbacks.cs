namespace Stumpora.Game.Platform.Rooms;

/// <summary>
/// What the room client reports, always on the game's main loop (from <see cref="RoomClient.Dispatch"/>).
/// Implement only the callbacks you need.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>The socket is open; the server has not answered yet.</summary>
    void OnConnected()
    {
    }

    /// <summary>The server accepted the session: room operations may start.</summary>
    void OnConnectedToMaster()
    {
    }

    void OnDisconnected(DisconnectCause cause)
    {
    }

    void OnJoinedLobby()
    {
    }

    void OnLeftLobby()
    {
    }

    void OnCreatedRoom()
    {
    }

    void OnCreateRoomFailed(short returnCode, string message)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(short returnCode, string message)
    {
    }

    void OnJoinRandomFailed(short returnCode, string message)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(RoomPlayer newPlayer)
    {
    }

    void OnPlayerLeftRoom(RoomPlayer otherPlayer)
    {
    }

    /// <summary>A player's connection dropped (inactive: its slot waits for it) or came back.</summary>
    void OnPlayerActivityChanged(RoomPlayer player, bool active)
    {
    }

    /// <summary>The room of two is complete: the same notice reaches both players, with each one's fixed player number.</summary>
    void OnPaired(IReadOnlyDictionary<int, int> playerNumbers)
    {
    }

    void OnMasterClientSwitched(RoomPlayer newMasterClient)
    {
    }

    void OnRoomPropertiesUpdate(PropertyTable changed)
    {
    }

    void OnPlayerPropertiesUpdate(RoomPlayer target, PropertyTable changed)
    {
    }

    void OnEvent(EventData received)
    {
    }

    /// <summary>
    /// The server that held the room died: <paramref name="restored"/>, the room was made again on a
    /// living server (same name, numbers and players) and this client is in it still; otherwise the
    /// room is gone and the client is out of it. The text says which, for the player.
    /// </summary>
    void OnRoomLost(bool restored, string message)
    {
    }

    /// <summary>The room handed out a roll's key of its die stream (to every player of the room).</summary>
    void OnDiceDraw(Protocol.DiceKey key)
    {
    }

    /// <summary>The room revealed the seed of a die stream.</summary>
    void OnDiceSeed(int stream, byte[] seed)
    {
    }

    /// <summary>The server refused a request (a limit, a malformed value); the text says why.</summary>
    void OnServiceError(string operation, string message)
    {
    }
}
