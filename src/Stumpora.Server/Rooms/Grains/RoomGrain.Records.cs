using Stumpora.Protocol;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// The room's record of each match's end: both devices report their final state (event 18) and
/// the room, which saw both, hands the agreed end to the back-end to book. A player whose slot goes
/// before reporting leaves the match to the other one.
/// </summary>
internal sealed partial class RoomGrain
{
    private Dictionary<int, (int Seq, MatchState State)> _ends = [];
    private Dictionary<int, (int Seq, MatchState State)>? _recorded;
    private Dictionary<int, EventDigest?> _events = [];
    private string _matchId = Guid.NewGuid().ToString("N");

    public Task ReportEnd(Guid connectionId, int seq, int[] numbers, string events)
    {
        if (MatchState.FromWire(numbers.Cast<object?>().ToArray()) is not { } state
            || _room is not { Paired: true, Seats.Count: 2 } room || room.ByConnection(connectionId) is not { } slot || !room.Seats.TryGetValue(slot.Actor, out var seat))
        {
            return Task.CompletedTask;
        }
        // A report sent again (the re-send clock, a rejoin) belongs to the match it was made for.
        if (_ends.ContainsKey(seat) || (_recorded?.TryGetValue(seat, out var done) == true && done.Seq == seq && done.State == state))
        {
            return Task.CompletedTask;
        }
        _ends[seat] = (seq, state);
        _events[seat] = EventDigest.Parse(events);
        if (_ends.Count < 2)
        {
            return Task.CompletedTask;
        }
        var (one, two) = (_ends[1].State, _ends[2].State);
        var agreed = one == two;
        if (!agreed)
        {
            logger.LogWarning("The devices of room {Room} ended on different states ({Difference}); nothing is booked for either", Name, one.Difference(two));
        }
        Record(agreed ? "agreed" : "disputed", one, agreed ? one.Winners() : []);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The slot of an unfinished match's player is gone: the other player wins, as when an opponent
    /// leaves. A player who reported the end before going left a finished match, not an unfinished one.
    /// </summary>
    private void RecordForfeit(PlayerSlot leaving)
    {
        if (_room is not { Paired: true, Seats.Count: 2 } room || _recorded is not null || !room.Seats.TryGetValue(leaving.Actor, out var seat) || _ends.ContainsKey(seat))
        {
            return;
        }
        var state = _ends.Values.Select(e => e.State).FirstOrDefault() ?? new MatchState(0, 0, 0, 0, 0, 0, 0, new PowerCounts(0, 0, 0), new PowerCounts(0, 0, 0));
        Record("forfeit by player " + seat, state, [3 - seat]);
    }

    private void Record(string outcome, MatchState state, int[] winners)
    {
        var room = _room!;
        var accounts = room.Seats.ToDictionary(kv => kv.Value, kv => room.ByActor(kv.Key)?.AccountId ?? "");
        var record = new OnlineMatchRecord(Name + ":" + _matchId, Name, accounts[1], accounts[2], state, outcome, winners,
            _events.GetValueOrDefault(1), _events.GetValueOrDefault(2));
        (_recorded, _ends, _events, _matchId) = (_ends, [], [], Guid.NewGuid().ToString("N"));
        if (ServiceProvider.GetService(typeof(IMatchRecords)) is not IMatchRecords || accounts.Values.Any(a => a.Length == 0))
        {
            return;
        }
        _ = ServiceProvider.GetRequiredService<Writes.BackendWrites>().Start(Writes.PendingWrite.MatchEnd(record, clock.GetUtcNow()));
    }
}
