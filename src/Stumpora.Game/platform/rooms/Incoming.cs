using System.Text.Json;

namespace Stumpora.Game.Platform.Rooms;

internal enum IncomingKind
{
    Opened,
    Frame,
    Closed,
}

/// <summary>Something the socket thread saw, waiting for the main loop.</summary>
internal sealed record Incoming(RoomSocket Source, IncomingKind Kind, JsonElement Frame, DisconnectCause Cause);
