using Stumpora.Engine;
using Stumpora.Game.Platform.Rooms;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

/// <summary>
/// The match's events between the two devices of one paired room: every event carries a sequence
/// number, is re-sent every 2 s until the opponent acknowledges that number, and is handed to the
/// match once and in order. Events that arrive before the match scene is ready wait here, since
/// the channel lives as long as the room.
/// </summary>
public sealed class RoomEventChannel(RoomClient client, int localActor, int opponentActor, Log log) : IMatchChannel
{
    public const double ResendSeconds = 2;

    /// <summary>How far ahead of the next expected number an event may be; beyond it is not ours.</summary>
    public const int MaxAhead = 1000;

    private readonly SortedDictionary<int, Outgoing> _outstanding = [];
    private readonly Dictionary<int, Incoming> _early = [];
    private readonly Queue<Incoming> _ready = new();
    private int _sent;
    private int _receivedUpTo;
    private int _appliedUpTo;
    private int _ownEchoUpTo;
    private bool _paused;
    private double _now;

    public int LocalActor { get; } = localActor;

    public int OpponentActor { get; } = opponentActor;

    /// <summary>Events sent that the opponent has not acknowledged yet.</summary>
    public int Outstanding => _outstanding.Count;

    /// <summary>The numbers and codes of the events still waiting for their acknowledgement (diagnostics).</summary>
    public IReadOnlyList<(int Seq, byte Code)> OutstandingEvents => [.. _outstanding.Select(o => (o.Key, o.Value.Code))];

    public int Resent { get; private set; }

    public int Dropped { get; private set; }

    /// <summary>Seconds from a send to its acknowledgement, for each acknowledged event (measurements).</summary>
    public event Action<double>? Acknowledged;

    /// <summary>An event left with this number (measurements: the first send only).</summary>
    public event Action<int>? Sent;

    /// <summary>The opponent's event with this number arrived for the first time (measurements).</summary>
    public event Action<int>? Arrived;

    /// <summary>This device's own event with this number came back from the room (the move; measurements).</summary>
    public event Action<int>? Echoed;

    /// <summary>The opponent's events handed to the match so far.</summary>
    public int AppliedUpTo => _appliedUpTo;

    /// <summary>Opponent's events received in order but not yet applied.</summary>
    public int Waiting => _ready.Count;

    /// <summary>Sends an event and returns its number; <paramref name="toAll"/> echoes it back to this device as well (the move).</summary>
    public int Send(byte code, object? payload, bool toAll = false)
    {
        var seq = ++_sent;
        var item = new Outgoing(code, new SequencedEvent(seq, payload).ToWire(), toAll, _now, _now);
        _outstanding[seq] = item;
        Raise(item);
        Sent?.Invoke(seq);
        return seq;
    }

    /// <summary>Whether the event with this number still waits for its acknowledgement.</summary>
    public bool IsOutstanding(int seq) => _outstanding.ContainsKey(seq);

    /// <summary>The next event to apply, in order; null when none waits.</summary>
    public Incoming? Peek() => _ready.Count > 0 ? _ready.Peek() : null;

    /// <summary>The event from <see cref="Peek"/> was applied: it leaves the queue and the opponent's is acknowledged.</summary>
    public void Applied(Incoming item)
    {
        if (_ready.Count == 0 || !ReferenceEquals(_ready.Peek(), item))
        {
            return;
        }
        _ready.Dequeue();
        if (!item.Own)
        {
            _appliedUpTo = item.Seq;
            Acknowledge(item.Code, item.Seq);
        }
    }

    public void Pause() => _paused = true;

    /// <summary>Sends wait until <see cref="Resynced"/>: this game came back after being closed and its numbering is not known yet.</summary>
    public bool Resyncing { get; private set; }

    public void BeginResync()
    {
        Resyncing = true;
        _paused = true;
    }

    /// <summary>Back in the room: everything outstanding goes again at once.</summary>
    public void Resume()
    {
        _paused = false;
        foreach (var item in _outstanding.Values)
        {
            Raise(item);
        }
    }

    public void Update(double now)
    {
        _now = now;
        if (_paused || Resyncing || !client.InRoom)
        {
            return;
        }
        foreach (var (seq, item) in _outstanding.ToList())
        {
            if (now - item.LastSent >= ResendSeconds)
            {
                Resent++;
                _outstanding[seq] = item with { LastSent = now };
                Raise(item);
            }
        }
    }

    /// <summary>An event from the room: checked, de-duplicated and queued, or dropped and logged.</summary>
    public void Receive(EventData e)
    {
        if (e.Sender == LocalActor)
        {
            if (e.Code == MatchEventCode.Move && SequencedEvent.FromWire(e.CustomData) is { } own && own.Seq > _ownEchoUpTo)
            {
                _ownEchoUpTo = own.Seq;
                _ready.Enqueue(new Incoming(e.Code, own.Seq, own.Payload, Own: true));
                Echoed?.Invoke(own.Seq);
            }
            return;
        }
        if (e.Sender != OpponentActor)
        {
            Drop(e, "it comes from a player who is not the opponent");
            return;
        }
        if (e.Code == MatchEventCode.Acknowledgement)
        {
            ReceiveAcknowledgement(e);
            return;
        }
        if (e.Code is MatchEventCode.ResumeRequest or MatchEventCode.ResumeState)
        {
            ReceiveResume(e);
            return;
        }
        if (!MatchEventCode.IsKnown(e.Code))
        {
            Drop(e, "its code is not a match event");
            return;
        }
        if (SequencedEvent.FromWire(e.CustomData) is not { } sequenced || (!Resyncing && sequenced.Seq > _receivedUpTo + MaxAhead))
        {
            Drop(e, "it carries no valid sequence number");
            return;
        }
        if (sequenced.Seq <= _receivedUpTo)
        {
            // A re-send: the acknowledgement may have been lost, so an applied one is acknowledged again.
            if (sequenced.Seq <= _appliedUpTo)
            {
                Acknowledge(e.Code, sequenced.Seq);
            }
            return;
        }
        if (!_early.ContainsKey(sequenced.Seq))
        {
            Arrived?.Invoke(sequenced.Seq);
        }
        _early[sequenced.Seq] = new Incoming(e.Code, sequenced.Seq, sequenced.Payload, Own: false);
        while (_early.Remove(_receivedUpTo + 1, out var next))
        {
            _receivedUpTo++;
            _ready.Enqueue(next);
        }
    }

    public void Drop(Incoming item, string why) => Drop(new EventData(item.Code, item.Own ? LocalActor : OpponentActor, item.Payload), why);

    /// <summary>Drops an event that cannot be applied, and says why in the log.</summary>
    public void Drop(EventData e, string why)
    {
        Dropped++;
        log.Warning($"Match event {e.Code} from actor {e.Sender} dropped: {why}");
    }

    private void ReceiveAcknowledgement(EventData e)
    {
        if (Acknowledgement.FromWire(e.CustomData) is not { } ack)
        {
            Drop(e, "a malformed acknowledgement");
            return;
        }
        if (_outstanding.TryGetValue(ack.Seq, out var item) && item.Code == ack.Code)
        {
            _outstanding.Remove(ack.Seq);
            Acknowledged?.Invoke(_now - item.FirstSent);
        }
    }

    private void Acknowledge(byte code, int seq) =>
        client.RaiseEvent(MatchEventCode.Acknowledgement, new Acknowledgement(code, seq).ToWire(), new RaiseEventOptions { Receivers = ReceiverGroup.Others });

    private void Raise(Outgoing item)
    {
        if (_paused || Resyncing || !client.InRoom)
        {
            return; // sent again when the room is back
        }
        client.RaiseEvent(item.Code, item.Wire, new RaiseEventOptions { Receivers = item.ToAll ? ReceiverGroup.All : ReceiverGroup.Others });
    }

    /// <summary>The opponent (a game that was closed) asks for the match; the number tells its requests apart.</summary>
    public event Action<int>? ResumeRequested;

    /// <summary>The opponent's answer to this game's request.</summary>
    public event Action<ResumeSnapshot>? ResumeArrived;

    /// <summary>Asks the opponent for the match (again every few seconds until it answers).</summary>
    public void RequestResume(int request)
    {
        if (client.InRoom)
        {
            client.RaiseEvent(MatchEventCode.ResumeRequest, request, new RaiseEventOptions { Receivers = ReceiverGroup.Others });
        }
    }

    /// <summary>
    /// The game that stayed answers: what it sent before is in the snapshot, so nothing of it waits
    /// any more, and the returning game's numbers go on after the last one received here.
    /// </summary>
    public void AnswerResume(Func<int, int, ResumeSnapshot> snapshot)
    {
        _outstanding.Clear();
        _early.Clear();
        var answer = snapshot(_sent, _receivedUpTo);
        client.RaiseEvent(MatchEventCode.ResumeState, answer.ToWire(), new RaiseEventOptions { Receivers = ReceiverGroup.Others });
    }

    /// <summary>
    /// This game takes the snapshot's numbering: the opponent's events up to it are in the state, its
    /// own go on after what the opponent received. Of what waited here only the name, team, picture
    /// and chat still mean something; the rest the snapshot holds.
    /// </summary>
    public void Resynced(ResumeSnapshot snapshot)
    {
        _receivedUpTo = _appliedUpTo = snapshot.SentUpTo;
        foreach (var stale in _early.Keys.Where(k => k <= _receivedUpTo).ToList())
        {
            _early.Remove(stale);
        }
        while (_early.Remove(_receivedUpTo + 1, out var next))
        {
            _receivedUpTo++;
            _ready.Enqueue(next);
        }
        var keep = _outstanding.Values.Where(o => o.Code is MatchEventCode.Name or MatchEventCode.Team or MatchEventCode.Picture or MatchEventCode.Chat).ToList();
        _outstanding.Clear();
        _sent = _ownEchoUpTo = snapshot.ReceivedUpTo;
        foreach (var o in keep)
        {
            var seq = ++_sent;
            var payload = SequencedEvent.FromWire(o.Wire)?.Payload;
            _outstanding[seq] = o with { Wire = new SequencedEvent(seq, payload).ToWire(), FirstSent = _now, LastSent = _now };
        }
        Resyncing = false;
        _paused = false;
        foreach (var item in _outstanding.Values)
        {
            Raise(item);
        }
    }

    private void ReceiveResume(EventData e)
    {
        if (e.Code == MatchEventCode.ResumeRequest && e.CustomData is int request)
        {
            ResumeRequested?.Invoke(request);
        }
        else if (e.Code == MatchEventCode.ResumeState && Resyncing && ResumeSnapshot.FromWire(e.CustomData) is { } snapshot)
        {
            ResumeArrived?.Invoke(snapshot);
        }
        else if (e.Code == MatchEventCode.ResumeRequest || Resyncing)
        {
            Drop(e, "a malformed resume");
        }
    }

    private sealed record Outgoing(byte Code, object?[] Wire, bool ToAll, double FirstSent, double LastSent);

    /// <summary>A received event waiting to be applied; <see cref="Own"/> marks this device's own echoed move.</summary>
    public sealed record Incoming(byte Code, int Seq, object? Payload, bool Own);
}
