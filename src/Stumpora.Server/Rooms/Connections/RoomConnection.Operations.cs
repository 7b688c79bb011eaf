/*
 * Answers a client's greeting and clock requests and takes it into and out of rooms. Create,
 * JoinByName and JoinRandom refuse while a room is held, read the frame, then enter through
 * Attempt, which calls the room's grain and holds its caller back until the room's own "joined"
 * has come. Leave has three forms that differ in when _room is cleared. Changes to _room and
 * _joining are made under _roomLock, because End can start a leave from another thread while an
 * operation runs.
 */
using System.Text.Json;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    private const int RandomJoinAttempts = 3;

    /// <summary>
    /// A missing nick or region keeps the present one. The nick is stored before the region is
    /// checked, so a frame refused for its region has still changed the nick.
    /// </summary>
    private void Hello(JsonElement root)
    {
        _nick = Fields.Text(root, "nick", _limits.MaxNickLength) ?? _nick;
        var region = Fields.Text(root, "region", 32);
        if (region is not null)
        {
            if (region.Length == 0 || !region.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            {
                throw new WireException("A region name is letters, digits and dashes");
            }
            // The region is the key of the lobby grain: lower-casing makes "EU-1" and "eu-1" meet
            // in one lobby.
            _region = region.ToLowerInvariant();
        }
        Enqueue(FrameWriter.Write("welcome", w =>
        {
            w.WriteString("region", _region);
            w.WriteString("account", _session.AccountId);
            w.WriteNumber("time", ServerSeconds());
            w.WriteStartObject("limits");
            w.WriteNumber("maxFrameBytes", _limits.MaxFrameBytes);
            w.WriteNumber("maxPayloadBytes", _limits.MaxPayloadBytes);
            w.WriteNumber("maxFramesPerSecond", _limits.MaxFramesPerSecond);
            w.WriteEndObject();
        }));
    }

    private void Time(JsonElement root)
    {
        // The client's own "t" is echoed so it can match the answer to its request; a missing or
        // non-numeric one comes back as 0.
        var sent = root.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetDouble() : 0;
        Enqueue(FrameWriter.Write("time", w =>
        {
            w.WriteNumber("t", sent);
            w.WriteNumber("time", ServerSeconds());
        }));
    }

    /// <summary>The service's clock: seconds since 1970 on this server (servers of a cluster keep their clocks in step).</summary>
    private double ServerSeconds() => _hub.Clock.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;

    private async Task Create(JsonElement root)
    {
        RefuseWhileInRoom("create");
        var name = Fields.Text(root, "name", _limits.MaxRoomNameLength);
        // An empty name counts as none: the room gets a generated name and no name try is spent.
        if (name is { Length: 0 })
        {
            name = null;
        }
        // Read before the name try is taken, so a malformed request throws without costing one.
        var request = ReadCreateRequest(root);
        if (name is not null)
        {
            // Whether a named create succeeds tells whether the name is taken: it is a try at a name.
            if (await _abuse.TakeNameTry(_session.AccountId, _address) is { } refusal)
            {
                Enqueue(FrameWriter.Failure("createFailed", (int)RoomError.LimitExceeded, refusal));
                return;
            }
        }
        var roomName = name ?? Guid.NewGuid().ToString("N");
        var reply = await Attempt(roomName, g => g.Create(request, Member()));
        if (reply.Ok)
        {
            Enqueue(FrameWriter.Write("created", w => w.WriteString("name", roomName)));
        }
        else
        {
            Enqueue(FrameWriter.Failure("createFailed", reply.Code, reply.Message));
        }
    }

    /// <summary>
    /// Turns the frame into a request within the server's limits, or throws a WireException;
    /// JoinRandomOrCreate uses it too.
    /// </summary>
    private CreateRoomRequest ReadCreateRequest(JsonElement root)
    {
        var props = Fields.Element(root, "props") is { } p ? _values.Properties(p, _limits.MaxPropertiesPerRoom) : [];
        var lobbyKeys = new List<string>();
        if (Fields.Element(root, "lobbyKeys") is { } keys)
        {
            if (keys.ValueKind != JsonValueKind.Array)
            {
                throw new WireException("\"lobbyKeys\" must be a list of texts");
            }
            foreach (var key in keys.EnumerateArray())
            {
                var text = key.ValueKind == JsonValueKind.String ? key.GetString()! : throw new WireException("\"lobbyKeys\" must be a list of texts");
                _values.CheckKey(text);
                lobbyKeys.Add(text);
            }
        }
        // Counted before duplicates are removed below, so a key sent twice counts twice towards
        // the limit.
        if (lobbyKeys.Count > _limits.MaxPropertiesPerRoom)
        {
            throw new WireException($"At most {_limits.MaxPropertiesPerRoom} lobby keys");
        }
        // A missing or zero "maxPlayers" becomes the server's limit. "playerTtl" is clamped rather
        // than refused: -5 becomes 0, and a value above the limit becomes the limit. Properties
        // with a null value are dropped, since a new room has nothing for them to clear.
        return new CreateRoomRequest(
            _region,
            Fields.Int(root, "maxPlayers", _limits.MaxPlayersPerRoom, 0, _limits.MaxPlayersPerRoom) is var max and > 0 ? max : _limits.MaxPlayersPerRoom,
            Fields.Int(root, "playerTtl", 0, int.MinValue, int.MaxValue) is var ttl ? Math.Clamp(ttl, 0, _limits.MaxPlayerTtlMs) : 0,
            Fields.Bool(root, "visible") ?? true,
            Fields.Bool(root, "open") ?? true,
            [.. lobbyKeys.Distinct(StringComparer.Ordinal)],
            props.Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => kv.Value!, StringComparer.Ordinal));
    }

    private async Task JoinByName(JsonElement root)
    {
        RefuseWhileInRoom("join");
        var name = Fields.Text(root, "name", _limits.MaxRoomNameLength);
        if (string.IsNullOrEmpty(name))
        {
            throw new WireException("\"name\" names the room to join");
        }
        if (await _abuse.TakeNameTry(_session.AccountId, _address) is { } refusal)
        {
            Enqueue(FrameWriter.Failure("joinFailed", (int)RoomError.LimitExceeded, refusal));
            return;
        }
        // Only failure is answered here; on success the client hears "joined" from the room. The
        // null filter means no properties are asked of a room chosen by name.
        var reply = await Attempt(name, g => g.Join(Member(), null));
        if (reply.Ok)
        {
            // A join that worked hands its try back, so only failed ones stay spent.
            await _abuse.ReturnNameTry(_session.AccountId, _address);
        }
        else
        {
            Enqueue(FrameWriter.Failure("joinFailed", reply.Code, reply.Message));
        }
    }

    private async Task JoinRandom(JsonElement root)
    {
        RefuseWhileInRoom("joinRandom");
        var filter = ReadFilter(root);
        // Another player may take the last place between the lobby's answer and our join: try the next one.
        var candidates = await _grains.GetGrain<ILobbyGrain>(_region).FindCandidates(filter, RandomJoinAttempts);
        // Attempt returns only after a join has succeeded or failed, so the candidates are tried
        // one by one and the first success ends the search. A refusal moves on to the next without
        // a frame to the client, but an exception ends the whole operation.
        foreach (var candidate in candidates)
        {
            if ((await Attempt(candidate, g => g.Join(Member(), filter))).Ok)
            {
                return;
            }
        }
        Enqueue(FrameWriter.Failure("randomFailed", (int)RoomError.NoMatchFound, "No open room matches"));
    }

    private JoinFilter ReadFilter(JsonElement root)
    {
        var expected = Fields.Element(root, "expected") is { } e ? _values.Properties(e, _limits.MaxPropertiesPerRoom) : [];
        return new JoinFilter(
            expected.Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => kv.Value!, StringComparer.Ordinal),
            Fields.Int(root, "maxPlayers", 0, 0, _limits.MaxPlayersPerRoom));
    }

    /// <summary>
    /// Runs one create, join or restore against the named room's grain and returns its reply,
    /// refusals included. An exception from the call passes to the caller: RemakeRoom retries on
    /// it, HandleOperation reports it.
    /// </summary>
    private async Task<RoomReply> Attempt(string roomName, Func<IRoomGrain, Task<RoomReply>> call)
    {
        TaskCompletionSource joined;
        lock (_roomLock)
        {
            // Set before the call goes out, because the room's notice travels apart from the reply
            // and may arrive first.
            _joining = roomName;
            joined = _joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        var ok = false;
        try
        {
            var reply = await call(_grains.GetGrain<IRoomGrain>(roomName));
            ok = reply.Ok;
            if (ok)
            {
                // The room sends "joined" through its own queue, not with the reply: what this
                // connection says next (its "created", its next frame) must come after it. Past the
                // wait a late "joined" still counts: the room has this connection as a member.
                await joined.Task.WaitAsync(TimeSpan.FromSeconds(Math.Max(1, _limits.NoticeTimeoutSeconds)), _hub.Clock)
                    .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
            return reply;
        }
        finally
        {
            lock (_roomLock)
            {
                // Only a failed attempt is forgotten, and only if no other room has taken its
                // place; after a success the name stays, so that a late "joined" is still
                // recognised.
                if (!ok && _joining == roomName)
                {
                    _joining = null;
                }
            }
        }
    }

    private async Task Leave(JsonElement root)
    {
        if (_room is not { } room)
        {
            throw new WireException("Not in a room");
        }
        // "forGood" is looked at first and wins if both flags are sent. _room is cleared before
        // the call, so the connection is out of the room even if the grain then fails.
        if (Fields.Bool(root, "forGood") == true)
        {
            lock (_roomLock)
            {
                _room = null;
            }
            await _grains.GetGrain<IRoomGrain>(room.Name).LeaveForGood(Id);
            Enqueue(FrameWriter.Write("left", _ => { }));
            return;
        }
        if (Fields.Bool(root, "unlessPaired") == true)
        {
            // Here the room decides first: _room stays set until it agrees, so a refused client
            // remains in its match.
            if (!await _grains.GetGrain<IRoomGrain>(room.Name).LeaveUnlessPaired(Id))
            {
                Enqueue(FrameWriter.Error("leave", "The room is already paired: the match goes on"));
                return;
            }
            lock (_roomLock)
            {
                _room = null;
            }
            Enqueue(FrameWriter.Write("left", _ => { }));
            return;
        }
        // A failure of the grain is only logged in there, so "left" is sent all the same.
        await LeaveCurrentRoom();
        Enqueue(FrameWriter.Write("left", _ => { }));
    }

    /// <summary>Leaves the room the connection is in; with none, waits for a leave already on its way.</summary>
    private async Task LeaveCurrentRoom()
    {
        RoomView? room;
        TaskCompletionSource? left = null;
        Task pending;
        // Taking the room and publishing _leaving in one locked step lets just one caller tell the
        // grain. If End and a client's "leave" overlap, the first gets the room and the second
        // finds null and waits on the first one's task.
        lock (_roomLock)
        {
            room = _room;
            _room = null;
            if (room is not null)
            {
                left = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _leaving = left.Task;
            }
            pending = _leaving;
        }
        if (room is null)
        {
            // The end's leave may still wait for a busy room: until the room has let go of this
            // connection, its observer must answer, or the room gives it up as unreachable.
            await pending;
            return;
        }
        try
        {
            await _grains.GetGrain<IRoomGrain>(room.Name).Leave(Id, HandOverChain(room.Name));
        }
        catch (Exception e)
        {
            _logger.LogWarning("Leaving room {Room} failed: {Error}", room.Name, e.Message);
        }
        finally
        {
            // Completed even when the grain call failed, or those waiting on _leaving would hang.
            left!.SetResult();
        }
    }

    /// <summary>
    /// Called first by the operations that enter a room, before anything is read, reserved or
    /// spent.
    /// </summary>
    private void RefuseWhileInRoom(string op)
    {
        if (_room is not null)
        {
            throw new WireException($"Already in room \"{_room.Name}\"; leave it before \"{op}\"");
        }
    }
}
