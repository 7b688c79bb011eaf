using System.Text.Json;
using Stumpora.Protocol;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Grains;

internal sealed partial class RoomGrain
{
    private RosterEntry[] Roster() =>
        [.. _room!.Players.Where(p => p.Active).Select(p => new RosterEntry(p.Actor, p.Member!.ConnectionId, p.Member.ProcessKey, p.Member.Observer, p.Member.Server, p.Member.Relay))];

    /// <summary>The room as its members keep it, with this server's address, for a room made again elsewhere if this server dies.</summary>
    private RoomBackup Backup()
    {
        var room = _room!;
        var request = new CreateRoomRequest(room.Region, room.MaxPlayers, room.PlayerTtlMs, room.Visible, room.Open, room.LobbyKeys, room.Properties);
        return new RoomBackup(
            silo.SiloAddress.ToString(),
            request,
            [.. room.Players.Select(p => new RoomBackupPlayer(p.Actor, p.AccountId, p.Nick, p.Events))],
            new Dictionary<int, int>(room.Seats),
            room.NextActor,
            room.Master,
            room.Open,
            room.Visible,
            new Dictionary<string, byte[]>(room.Properties, StringComparer.Ordinal),
            new RoomBackupDice(room.Dice.Number, room.Dice.Seed, room.Dice.Released, room.Dice.ByActor.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray()), [.. room.Dice.SeedAskedBy]));
    }

    private async Task SendJoined(PlayerSlot slot, bool created)
    {
        var room = _room!;
        room.Version++;
        var frame = FrameWriter.Write("joined", w =>
        {
            w.WriteBoolean("created", created);
            w.WriteNumber("actor", slot.Actor);
            w.WriteStartObject("room");
            w.WriteString("name", room.Name);
            w.WriteNumber("maxPlayers", room.MaxPlayers);
            w.WriteNumber("playerTtl", room.PlayerTtlMs);
            w.WriteBoolean("open", room.Open);
            w.WriteBoolean("visible", room.Visible);
            w.WriteStartArray("lobbyKeys");
            foreach (var key in room.LobbyKeys)
            {
                w.WriteStringValue(key);
            }
            w.WriteEndArray();
            FrameWriter.Properties(w, "props", room.Properties!);
            w.WriteNumber("master", room.Master);
            if (room.Paired)
            {
                PairedFrame.WriteBody(w, room.Seats.Select(kv => (kv.Key, kv.Value)));
            }
            w.WriteStartArray("players");
            foreach (var p in room.Players)
            {
                WritePlayerBody(w, p);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
        await Send(slot, new RoomNotice(room.Name, NoticeKind.Joined, slot.Actor, room.Version, Roster(), frame, Backup()));
    }

    /// <summary>Sends a frame to every active player but <paramref name="except"/> (0: to all), one after another.</summary>
    private async Task Broadcast(byte[] frame, int except, bool withRoster)
    {
        var room = _room!;
        room.Version++;
        var roster = withRoster ? Roster() : null;
        var backup = withRoster || room.Paired ? Backup() : null;
        foreach (var p in room.Players.Where(p => p.Active && p.Actor != except).ToList())
        {
            await Send(p, new RoomNotice(room.Name, NoticeKind.Update, p.Actor, room.Version, roster, frame, backup));
        }
    }

    private async Task Send(PlayerSlot slot, RoomNotice notice)
    {
        try
        {
            await slot.Member!.Observer.Notify(notice);
        }
        catch (Exception e)
        {
            // A connection whose server is gone must not stall the room; its own server ends the session.
            logger.LogWarning("Room {Room}: notice to player {Actor} failed: {Error}", Name, slot.Actor, e.Message);
        }
    }

    /// <summary>The master is the longest-present active player; it changes only when the master leaves.</summary>
    private async Task ChooseMaster()
    {
        var room = _room!;
        if (room.ByActor(room.Master) is { Active: true })
        {
            return;
        }
        var next = room.Players.Where(p => p.Active).OrderBy(p => p.Actor).FirstOrDefault();
        if (next is null || next.Actor == room.Master)
        {
            return;
        }
        room.Master = next.Actor;
        await Broadcast(FrameWriter.Write("master", w => w.WriteNumber("actor", next.Actor)), except: 0, withRoster: false);
    }

    private Task PublishListing() => this.GrainFactory.GetGrain<ILobbyGrain>(_room!.Region).Publish(_room.Listing());

    private static void WritePlayer(Utf8JsonWriter w, string name, PlayerSlot p)
    {
        w.WritePropertyName(name);
        WritePlayerBody(w, p);
    }

    private static void WritePlayerBody(Utf8JsonWriter w, PlayerSlot p)
    {
        w.WriteStartObject();
        w.WriteNumber("actor", p.Actor);
        w.WriteString("nick", p.Nick);
        // The account a player signed in with: a name can be changed at will, the account cannot (a mute holds to it).
        w.WriteString("account", p.AccountId);
        w.WriteBoolean("inactive", !p.Active);
        FrameWriter.Properties(w, "props", p.Properties!);
        w.WriteEndObject();
    }
}
