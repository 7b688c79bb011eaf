namespace Stumpora.Game.Platform.Rooms;

/// <summary>Where the room client is in its connection's life.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}
