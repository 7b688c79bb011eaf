/*
 * Mirrors what the server says about the current room into the client's Room and RoomPlayer
 * objects. Handle in the same class passes on each frame whose name it does not treat itself, so
 * this runs only for what is left, and a name unknown here too is ignored. Each case updates the
 * local copy first and then reports through Fire, so a callback that reads the room sees the new
 * state.
 */
using System.Text.Json;
using Stumpora.Protocol;

namespace Stumpora.Game.Platform.Rooms;

public sealed partial class RoomClient
{
    /// <summary>Frames about the room we are in; any that arrive after leaving it are dropped.</summary>
    private void InRoomFrame(string? ev, JsonElement f)
    {
        // Leaving still counts as being in the room: a refused leave puts the client back to
        // Joined, and the copy must not have missed changes meanwhile.
        if (CurrentRoom is not { } room || State is not (ClientState.Joined or ClientState.Leaving))
        {
            return;
        }
        switch (ev)
        {
            case "event":
                var data = new EventData((byte)f.GetProperty("code").GetInt32(), f.GetProperty("sender").GetInt32(), WireValues.Read(f.GetProperty("data")));
                Fire(t => t.OnEvent(data));
                break;
            case PairedFrame.Name:
                var seats = PairedFrame.Read(f);
                room.PlayerNumbers = seats;
                // ApplyFlags only stores the flags; the IsOpen setter would also send a roomProps
                // request to the server.
                room.ApplyFlags(open: false, room.IsVisible);
                Fire(t => t.OnPaired(seats));
                break;
            case "entered":
                var entered = ReadPlayer(f.GetProperty("player"));
                room.Players[entered.ActorNumber] = entered;
                Fire(t => t.OnPlayerEnteredRoom(entered));
                break;
            case "playerLeft":
                // Remove hands back the departed player, so the callback still gets the full
                // object; an unknown actor number reports nothing.
                if (room.Players.Remove(f.GetProperty("actor").GetInt32(), out var left))
                {
                    left.IsInactive = true;
                    Fire(t => t.OnPlayerLeftRoom(left));
                }
                break;
            case "active":
                if (room.GetPlayer(f.GetProperty("actor").GetInt32()) is { } changed)
                {
                    changed.IsInactive = !f.GetProperty("active").GetBoolean();
                    Fire(t => t.OnPlayerActivityChanged(changed, !changed.IsInactive));
                }
                break;
            case "master":
                // The number is stored even when that actor is not in Players; only the callback
                // needs a known player.
                room.MasterClientId = f.GetProperty("actor").GetInt32();
                if (room.GetPlayer(room.MasterClientId) is { } master)
                {
                    Fire(t => t.OnMasterClientSwitched(master));
                }
                break;
            case "nick":
                if (room.GetPlayer(f.GetProperty("actor").GetInt32()) is { } named)
                {
                    named.NickName = f.GetProperty("nick").GetString() ?? "";
                }
                break;
            case "playerProps":
                if (room.GetPlayer(f.GetProperty("actor").GetInt32()) is { } target)
                {
                    var changes = PropertyTables.Read(f.GetProperty("props"));
                    PropertyTables.Merge(target.CustomProperties, changes);
                    // The callback gets the changes alone, not the merged table; a null value
                    // there means the key was removed.
                    Fire(t => t.OnPlayerPropertiesUpdate(target, changes));
                }
                break;
            case DiceFrames.DrawNotice:
                if (DiceFrames.ReadDraw(f) is { } key)
                {
                    Fire(t => t.OnDiceDraw(key));
                }
                break;
            case DiceFrames.SeedNotice:
                if (DiceFrames.ReadSeed(f) is { } revealed)
                {
                    Fire(t => t.OnDiceSeed(revealed.Stream, revealed.Seed));
                }
                break;
            case "roomProps":
                var roomChanges = PropertyTables.Read(f.GetProperty("props"));
                PropertyTables.Merge(room.CustomProperties, roomChanges);
                // Both flags must be in the frame, since GetProperty throws on a missing one.
                room.ApplyFlags(f.GetProperty("open").GetBoolean(), f.GetProperty("visible").GetBoolean());
                Fire(t => t.OnRoomPropertiesUpdate(roomChanges));
                break;
        }
    }
}
