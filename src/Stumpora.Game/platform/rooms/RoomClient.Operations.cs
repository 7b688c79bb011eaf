using Stumpora.Protocol;

namespace Stumpora.Game.Platform.Rooms;

public sealed partial class RoomClient
{
    /// <summary>Codes the service relays; higher ones are its own.</summary>
    public const byte MaxEventCode = 199;

    public bool JoinLobby()
    {
        if (!Ready("JoinLobby", allowInRoom: false))
        {
            return false;
        }
        Send("joinLobby", _ => { });
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.JoinedLobby)
        {
            _log.Warning("Room client: LeaveLobby refused: not in the lobby");
            return false;
        }
        Send("leaveLobby", _ => { });
        return true;
    }

    /// <summary>Joins an open, visible room whose lobby-visible properties equal <paramref name="expected"/>; else OnJoinRandomFailed.</summary>
    public bool JoinRandomRoom(PropertyTable? expected = null, byte expectedMaxPlayers = 0)
    {
        if (!Ready("JoinRandomRoom", allowInRoom: false))
        {
            return false;
        }
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        Send("joinRandom", w =>
        {
            WireValues.WriteTable(w, "expected", expected ?? []);
            w.WriteNumber("maxPlayers", expectedMaxPlayers);
        });
        return true;
    }

    /// <summary>
    /// Joins a random room as <see cref="JoinRandomRoom"/> does or, when none matches, creates one with
    /// <paramref name="options"/>; the server decides both in one step, so two players searching
    /// at once meet. Ends in OnJoinedRoom (after OnCreatedRoom when created).
    /// </summary>
    public bool JoinRandomOrCreateRoom(PropertyTable expected, byte expectedMaxPlayers, RoomOptions options)
    {
        if (!Ready("JoinRandomOrCreateRoom", allowInRoom: false))
        {
            return false;
        }
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        Send("joinRandomOrCreate", w =>
        {
            WireValues.WriteTable(w, "expected", expected);
            WriteRoomOptions(w, options);
        });
        return true;
    }

    /// <summary>Creates and joins a room; a null name lets the server make one up.</summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null)
    {
        if (!Ready("CreateRoom", allowInRoom: false))
        {
            return false;
        }
        options ??= new RoomOptions();
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        Send("create", w =>
        {
            if (!string.IsNullOrEmpty(roomName))
            {
                w.WriteString("name", roomName);
            }
            WriteRoomOptions(w, options);
        });
        return true;
    }

    private static void WriteRoomOptions(System.Text.Json.Utf8JsonWriter w, RoomOptions options)
    {
        w.WriteNumber("maxPlayers", options.MaxPlayers);
        w.WriteNumber("playerTtl", options.PlayerTtl);
        w.WriteBoolean("visible", options.IsVisible);
        w.WriteBoolean("open", options.IsOpen);
        w.WriteStartArray("lobbyKeys");
        foreach (var key in options.CustomRoomPropertiesForLobby)
        {
            w.WriteStringValue(key);
        }
        w.WriteEndArray();
        WireValues.WriteTable(w, "props", options.CustomRoomProperties);
    }

    /// <summary>Joins a room by name; OnJoinRoomFailed says why when it does not exist, is full or is closed.</summary>
    public bool JoinRoom(string roomName)
    {
        if (!Ready("JoinRoom", allowInRoom: false))
        {
            return false;
        }
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        Send("join", w => w.WriteString("name", roomName));
        return true;
    }

    /// <summary>
    /// Leaves the room; the slot stays reserved for the room's player time-to-live. With
    /// <paramref name="unlessPaired"/> the server refuses when the room is already paired, so a
    /// search that gives up never strands an opponent who has just joined. With
    /// <paramref name="forGood"/> the slot goes at once, so the others hear of it now.
    /// </summary>
    public bool LeaveRoom(bool unlessPaired = false, bool forGood = false)
    {
        if (!InRoom)
        {
            _log.Warning("Room client: LeaveRoom refused: not in a room");
            return false;
        }
        State = ClientState.Leaving;
        Send("leave", w =>
        {
            if (unlessPaired)
            {
                w.WriteBoolean("unlessPaired", true);
            }
            if (forGood)
            {
                w.WriteBoolean("forGood", true);
            }
        });
        return true;
    }

    /// <summary>
    /// Sends a custom event to the room (reliable, in order). The receivers come from the options
    /// as they are at this call. Refused outside a room.
    /// </summary>
    public bool RaiseEvent(byte eventCode, object? eventContent, RaiseEventOptions options)
    {
        if (!InRoom)
        {
            _log.Warning($"Room client: event {eventCode} not sent: not in a room");
            return false;
        }
        if (eventCode > MaxEventCode)
        {
            _log.Warning($"Room client: event code {eventCode} is above {MaxEventCode}");
            return false;
        }
        var to = options.Receivers == ReceiverGroup.All ? "all" : "others";
        Send("raise", w =>
        {
            w.WriteNumber("code", eventCode);
            w.WriteString("to", to);
            w.WritePropertyName("data");
            WireValues.Write(w, eventContent);
        });
        return true;
    }

    /// <summary>
    /// Asks the room for the key of this player's <paramref name="n"/>-th roll (0 first) of die stream
    /// <paramref name="stream"/>; every player of the room is told. With <paramref name="of"/> (another
    /// actor) it looks up that player's roll instead, for this client alone.
    /// </summary>
    public bool RequestDiceDraw(int stream, int n, int of = 0)
    {
        if (!InRoom)
        {
            return false;
        }
        Send(DiceFrames.DrawOp, w =>
        {
            w.WriteNumber("stream", stream);
            w.WriteNumber("n", n);
            if (of > 0)
            {
                w.WriteNumber("of", of);
            }
        });
        return true;
    }

    /// <summary>Asks the room for the seed of die stream <paramref name="stream"/>, at the end of its match.</summary>
    public bool RequestDiceSeed(int stream)
    {
        if (!InRoom)
        {
            return false;
        }
        Send(DiceFrames.SeedOp, w => w.WriteNumber("stream", stream));
        return true;
    }

    internal bool SetPlayerProperties(PropertyTable changes)
    {
        // Kept locally at once, so the player reads back what it set; the room tells the others.
        PropertyTables.Merge(LocalPlayer.CustomProperties, changes);
        if (!InRoom)
        {
            return false;
        }
        Send("playerProps", w => WireValues.WriteTable(w, "props", changes));
        return true;
    }

    internal bool SetRoomProperties(PropertyTable changes)
    {
        if (!InRoom)
        {
            _log.Warning("Room client: room properties not set: not in a room");
            return false;
        }
        PropertyTables.Merge(CurrentRoom!.CustomProperties, changes);
        Send("roomProps", w => WireValues.WriteTable(w, "props", changes));
        return true;
    }

    internal void SetRoomState(bool? open, bool? visible)
    {
        if (!InRoom)
        {
            _log.Warning("Room client: room flags not set: not in a room");
            return;
        }
        Send("roomProps", w =>
        {
            if (open is { } o)
            {
                w.WriteBoolean("open", o);
            }
            if (visible is { } v)
            {
                w.WriteBoolean("visible", v);
            }
        });
    }

    private ClientState _stateBeforeJoin = ClientState.ConnectedToMaster;

    private bool Ready(string operation, bool allowInRoom)
    {
        var ok = State is ClientState.ConnectedToMaster or ClientState.JoinedLobby || (allowInRoom && State == ClientState.Joined);
        if (!ok)
        {
            _log.Warning($"Room client: {operation} refused: the client is {State}, not connected to the master server");
        }
        return ok;
    }
}
