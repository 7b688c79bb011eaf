namespace Stumpora.Game.Platform.Rooms;

public enum DisconnectCause
{
    None,

    /// <summary>The game called <see cref="RoomClient.Disconnect"/>.</summary>
    DisconnectByClientLogic,

    /// <summary>No connection could be made (server down, wrong address).</summary>
    ConnectionFailed,

    /// <summary>The server refused the session ticket (or there was none).</summary>
    InvalidAuthentication,

    /// <summary>The server closed the connection (a broken limit, shutting down).</summary>
    DisconnectByServer,

    /// <summary>The connection broke without a close.</summary>
    ConnectionLost,
}
