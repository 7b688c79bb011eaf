/*
 * Turns what the socket reported into client state and callbacks. Handle deals with opening and
 * closing first, then picks a frame's handler by its "ev" text: connection, lobby, join and leave
 * answers are treated here, other names go to InRoomFrame. State and CurrentRoom are set before
 * the matching callback fires, because the operations check State and a callback may start the
 * next one at once. JoinFailed and ServiceError undo the Joining or Leaving state that an
 * operation set when it sent its request.
 */
using System.Text.Json;
using Stumpora.Protocol;

namespace Stumpora.Game.Platform.Rooms;

public sealed partial class RoomClient
{
    private void Handle(Incoming item)
    {
        switch (item.Kind)
        {
            case IncomingKind.Opened:
                Fire(t => t.OnConnected());
                return;
            // A close drops the room from any state, and only OnDisconnected is fired for it, not
            // OnLeftRoom. LocalPlayer itself stays, with its custom properties, which the next
            // Joined sends again.
            case IncomingKind.Closed:
                _socket = null;
                CurrentRoom = null;
                State = ClientState.Disconnected;
                LocalPlayer.ActorNumber = 0;
                DisconnectMessage = string.IsNullOrEmpty(item.Source.CloseReason) ? null : item.Source.CloseReason;
                _log.Info($"Room client: disconnected ({item.Cause}{(DisconnectMessage is null ? "" : ": " + DisconnectMessage)})");
                Fire(t => t.OnDisconnected(item.Cause));
                return;
        }
        var f = item.Frame;
        // The kind is tested first because TryGetProperty throws on anything but an object. A
        // frame without "ev" is dropped.
        if (f.ValueKind != JsonValueKind.Object || !f.TryGetProperty("ev", out var evElement))
        {
            return;
        }
        switch (evElement.GetString())
        {
            case "welcome":
                // Ready accepts ConnectedToMaster, so OnConnectedToMaster can call JoinLobby or
                // CreateRoom directly.
                State = ClientState.ConnectedToMaster;
                CloudRegion = f.GetProperty("region").GetString();
                _clock.Rough(f.GetProperty("time").GetDouble());
                SyncClock();
                Fire(t => t.OnConnectedToMaster());
                break;
            case "time":
                _clock.Sample(f.GetProperty("t").GetDouble(), f.GetProperty("time").GetDouble());
                break;
            case "joinedLobby":
                State = ClientState.JoinedLobby;
                Fire(t => t.OnJoinedLobby());
                break;
            case "leftLobby":
                State = ClientState.ConnectedToMaster;
                Fire(t => t.OnLeftLobby());
                break;
            case "joined":
                Joined(f);
                break;
            case "createFailed":
                JoinFailed(f, (t, c, m) => t.OnCreateRoomFailed(c, m));
                break;
            case "joinFailed":
                JoinFailed(f, (t, c, m) => t.OnJoinRoomFailed(c, m));
                break;
            case "randomFailed":
                JoinFailed(f, (t, c, m) => t.OnJoinRandomFailed(c, m));
                break;
            case "left":
                CurrentRoom = null;
                LocalPlayer.ActorNumber = 0;
                // The client lands here even if the join began in the lobby; _stateBeforeJoin
                // serves failed joins only.
                State = ClientState.ConnectedToMaster;
                Fire(t => t.OnLeftRoom());
                break;
            case "error":
                ServiceError(f);
                break;
            case "roomLost":
                RoomLost(f);
                break;
            default:
                InRoomFrame(evElement.GetString(), f);
                break;
        }
    }

    /// <summary>
    /// Builds the whole room from the frame before publishing it as CurrentRoom, so callbacks never
    /// meet a half-filled one. OnCreatedRoom, when the room is new, comes before OnJoinedRoom.
    /// </summary>
    private void Joined(JsonElement f)
    {
        var r = f.GetProperty("room");
        var room = new Room(this, r.GetProperty("name").GetString()!)
        {
            MaxPlayers = r.GetProperty("maxPlayers").GetInt32(),
            PlayerTtl = r.GetProperty("playerTtl").GetInt32(),
            MasterClientId = r.GetProperty("master").GetInt32(),
            PropertiesListedInLobby = [.. r.GetProperty("lobbyKeys").EnumerateArray().Select(k => k.GetString()!)],
        };
        room.ApplyFlags(r.GetProperty("open").GetBoolean(), r.GetProperty("visible").GetBoolean());
        // A player coming back to a paired room learns the fixed numbers again.
        room.PlayerNumbers = PairedFrame.Read(r);
        PropertyTables.Merge(room.CustomProperties, PropertyTables.Read(r.GetProperty("props")));
        var actor = f.GetProperty("actor").GetInt32();
        // Must precede the loop, which files players by their ActorNumber: after a leave or
        // disconnect LocalPlayer still holds 0 and would be stored under that key.
        LocalPlayer.ActorNumber = actor;
        foreach (var p in r.GetProperty("players").EnumerateArray())
        {
            // Our own entry maps to the existing LocalPlayer, so references to it stay valid and
            // the properties set before joining survive. With actor 2 and players 1 and 2, only
            // player 1 is read into a new object.
            var player = p.GetProperty("actor").GetInt32() == actor ? LocalPlayer : ReadPlayer(p);
            player.IsInactive = p.GetProperty("inactive").GetBoolean();
            room.Players[player.ActorNumber] = player;
        }
        CurrentRoom = room;
        State = ClientState.Joined;
        // What the player set before joining travels now.
        if (LocalPlayer.CustomProperties.Count > 0)
        {
            Send("playerProps", w => WireValues.WriteTable(w, "props", LocalPlayer.CustomProperties));
        }
        if (f.GetProperty("created").GetBoolean())
        {
            Fire(t => t.OnCreatedRoom());
        }
        Fire(t => t.OnJoinedRoom());
    }

    /// <summary>
    /// A notice naming another room than the current one is ignored. When the room was restored,
    /// the Room object and State stay as they are; when it is gone, the connection remains and
    /// OnRoomLost alone reports the exit.
    /// </summary>
    private void RoomLost(JsonElement f)
    {
        if (CurrentRoom is not { } room || f.GetProperty("room").GetString() != room.Name)
        {
            return;
        }
        var restored = f.GetProperty("restored").GetBoolean();
        var message = f.GetProperty("message").GetString() ?? "";
        if (!restored)
        {
            CurrentRoom = null;
            LocalPlayer.ActorNumber = 0;
            State = ClientState.ConnectedToMaster;
        }
        _log.Warning($"Room client: room {room.Name} lost its server ({(restored ? "made again" : "gone")})");
        Fire(t => t.OnRoomLost(restored, message));
    }

    /// <summary>
    /// Puts State back to what it was when the operation began: a JoinRandomRoom called in the
    /// lobby saved JoinedLobby, so "randomFailed" returns there. If State is no longer Joining it
    /// is left alone, but the callback still fires.
    /// </summary>
    private void JoinFailed(JsonElement f, Action<IRoomCallbacks, short, string> callback)
    {
        if (State == ClientState.Joining)
        {
            State = _stateBeforeJoin;
        }
        var code = (short)f.GetProperty("code").GetInt32();
        var message = f.GetProperty("message").GetString() ?? "";
        Fire(t => callback(t, code, message));
    }

    private void ServiceError(JsonElement f)
    {
        // A refusal may name no operation; the empty text then matches no case below, and only
        // OnServiceError is fired.
        var op = f.TryGetProperty("op", out var o) ? o.GetString() ?? "" : "";
        var message = f.GetProperty("message").GetString() ?? "";
        _log.Warning($"Room service refused {op}: {message}");
        Fire(t => t.OnServiceError(op, message));
        // A join refused before it reached a room still ends in a failure callback, so no flow waits forever.
        switch (op)
        {
            // The guard on State keeps a refusal from being reported as a failed join when no join
            // is under way.
            case "create" when State == ClientState.Joining:
                JoinFailed(Failure(message), (t, c, m) => t.OnCreateRoomFailed(c, m));
                break;
            case "join" when State == ClientState.Joining:
                JoinFailed(Failure(message), (t, c, m) => t.OnJoinRoomFailed(c, m));
                break;
            case "joinRandom" or "joinRandomOrCreate" when State == ClientState.Joining:
                JoinFailed(Failure(message), (t, c, m) => t.OnJoinRandomFailed(c, m));
                break;
            // A refused leave, such as one sent with unlessPaired to a paired room, means the
            // client is still inside, so room operations must work again.
            case "leave" when State == ClientState.Leaving:
                State = ClientState.Joined;
                break;
        }
    }

    /// <summary>
    /// Builds a frame of the shape JoinFailed reads, which needs both "code" and "message". The
    /// code is fixed at -1, as the error's own frame is read only for its operation and text.
    /// </summary>
    private static JsonElement Failure(string message) =>
        JsonSerializer.SerializeToElement(new Dictionary<string, object> { ["code"] = -1, ["message"] = message });

    /// <summary>
    /// Makes a remote player from its wire entry. A missing or non-text account becomes an empty
    /// AccountId, while "actor", "nick" and "props" must be present. Inactivity is not read here;
    /// Joined sets it afterwards.
    /// </summary>
    private RoomPlayer ReadPlayer(JsonElement p)
    {
        var player = new RoomPlayer(this, p.GetProperty("actor").GetInt32(), p.GetProperty("nick").GetString() ?? "", isLocal: false)
        {
            AccountId = p.TryGetProperty("account", out var account) && account.ValueKind == JsonValueKind.String ? account.GetString()! : "",
        };
        PropertyTables.Merge(player.CustomProperties, PropertyTables.Read(p.GetProperty("props")));
        return player;
    }
}
