using System.Net.WebSockets;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>The room service's own close codes (the 4000 range is the application's); the reason text says the rest.</summary>
internal static class CloseCodes
{
    /// <summary>The session ticket the connection was opened with has ended (logout).</summary>
    public const WebSocketCloseStatus SessionEnded = (WebSocketCloseStatus)4001;

    /// <summary>The account already holds as many connections as it may.</summary>
    public const WebSocketCloseStatus TooManyConnections = (WebSocketCloseStatus)4002;

    /// <summary>The client stopped reading and its send queue filled.</summary>
    public const WebSocketCloseStatus TooSlow = (WebSocketCloseStatus)4003;
}
