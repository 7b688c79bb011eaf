using System.Text.Json;
using Stumpora.Server.Rooms.Grains;
using Stumpora.Server.Rooms.Wire;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    /// <summary>How long a join waits for a room that the lobby has listed but whose creator is still making it.</summary>
    private static readonly TimeSpan ReservedRoomWait = TimeSpan.FromMilliseconds(25);

    /// <summary>About 5 s: a creator under load may take a while; only a room never made is forgotten.</summary>
    private const int ReservedRoomTries = 200;

    /// <summary>Rooms tried before giving up; each is promised to this searcher alone.</summary>
    private const int MatchAttempts = 6;

    /// <summary>
    /// Joins a matching room or, when there is none, creates one, decided in the lobby in one step:
    /// two players who search at the same moment meet instead of each waiting in a room of its own.
    /// </summary>
    private async Task JoinRandomOrCreate(JsonElement root)
    {
        RefuseWhileInRoom("joinRandomOrCreate");
        var filter = ReadFilter(root);
        var request = ReadCreateRequest(root);
        var name = Guid.NewGuid().ToString("N");
        var lobbyProperties = request.LobbyKeys.Where(request.Properties.ContainsKey).ToDictionary(k => k, k => request.Properties[k], StringComparer.Ordinal);
        var reserved = new RoomListing(name, lobbyProperties, 1, request.MaxPlayers, request.Open, request.Visible);
        var lobby = _grains.GetGrain<ILobbyGrain>(_region);
        var tried = new List<string>();
        for (var attempt = 0; attempt < MatchAttempts; attempt++)
        {
            var candidate = await lobby.FindOrReserve(filter, reserved, [.. tried]);
            if (candidate is null)
            {
                var created = await Attempt(name, g => g.Create(request, Member()));
                if (created.Ok)
                {
                    Enqueue(FrameWriter.Write("created", w => w.WriteString("name", name)));
                    return;
                }
                await lobby.Remove(name);
                Enqueue(FrameWriter.Failure("createFailed", created.Code, created.Message));
                return;
            }
            if (await JoinReserved(candidate, filter))
            {
                return;
            }
            tried.Add(candidate);
        }
        Enqueue(FrameWriter.Failure("randomFailed", (int)RoomError.NoMatchFound, "No open room matches"));
    }

    private async Task<bool> JoinReserved(string room, JoinFilter filter)
    {
        for (var i = 0; i < ReservedRoomTries; i++)
        {
            var reply = await Attempt(room, g => g.Join(Member(), filter));
            if (reply.Ok)
            {
                return true;
            }
            if (reply.Code != (int)RoomError.RoomDoesNotExist)
            {
                // The promise took the room out of the lobby; only the room knows whether it still waits.
                await _grains.GetGrain<IRoomGrain>(room).Relist();
                return false;
            }
            await Task.Delay(ReservedRoomWait);
        }
        // Its creator never made it: the lobby forgets the listing.
        await _grains.GetGrain<ILobbyGrain>(_region).Remove(room);
        // A creator that made it just now lists its room again.
        await _grains.GetGrain<IRoomGrain>(room).Relist();
        return false;
    }
}
