using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>
/// Stands in for the room in a replay of an online match: hands the event protocol the events the
/// device applied, each in the frame it applied it, and takes every send without sending it.
/// </summary>
public sealed class ReplayRoom(ReplayPlayback replay) : IMatchRoom, IMatchChannel
{
    private int _next;
    private int _sent;
    private RoomEventChannel.Incoming? _head;

    public int LocalPlayerNo => replay.Record.LocalPlayerNo;

    public IMatchChannel? MatchChannel => this;

    public string MatchRoomName => replay.Record.Room;

    public MultiPlayerController? Match { get; set; }

    public RoomEventChannel.Incoming? Peek()
    {
        if (_head is not null)
        {
            return _head;
        }
        var steps = replay.Record.Steps;
        while (_next < steps.Count && steps[_next].Kind != ReplayStepKind.Event)
        {
            _next++;
        }
        if (_next >= steps.Count || steps[_next].Frame > replay.Frame)
        {
            return null;
        }
        var s = steps[_next];
        _head = new RoomEventChannel.Incoming((byte)s.A, _next, s.Payload, s.B == 1);
        return _head;
    }

    public void Applied(RoomEventChannel.Incoming item)
    {
        if (ReferenceEquals(item, _head))
        {
            _head = null;
            _next++;
        }
    }

    public void Drop(RoomEventChannel.Incoming item, string why)
    {
        // Dropped in the match too: the record holds what the device took in, refused or not.
    }

    public int Send(byte code, object? payload, bool toAll = false) => ++_sent;

    /// <summary>Only the game start waits for an acknowledgement: it arrives in the frame it did in the match.</summary>
    public bool IsOutstanding(int seq) =>
        !replay.Record.Steps.Any(s => s.Kind == ReplayStepKind.Started && s.Frame <= replay.Frame);

    public void SetScore(int runs)
    {
    }

    public void SetNickName(string name)
    {
    }

    public void ReConnect()
    {
    }

    public void LeaveMatchRoom()
    {
    }
}
