/*
 * Turns the JSON of a match-end event into a match state and sends it with the room's digest text
 * to the room's grain, without waiting for the answer; data that yields no state is dropped
 * silently.
 */
using System.Text.Json;
using Stumpora.Protocol;

namespace Stumpora.Server.Rooms.Connections;

internal sealed partial class RoomConnection
{
    /// <summary>Hands this device's final state (event 18: the sequence number, then 1 and the state) and the digest of its events to the room's record.</summary>
    private void ReportEnd(string room, ReadOnlySpan<byte> data)
    {
        MatchState? state = null;
        var seq = 0;
        try
        {
            using var doc = JsonDocument.Parse(data.ToArray());
            // A payload of [1, state] passes; [0, state] or a one-element array leaves the state
            // null, so nothing is reported.
            if (SequencedEvent.FromWire(WireValues.Read(doc.RootElement)) is { Payload: object?[] { Length: 2 } payload } sequenced && payload[0] is 1)
            {
                (seq, state) = (sequenced.Seq, MatchState.FromWire(payload[1]));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            state = null;
        }
        if (state is null)
        {
            return;
        }
        var events = EndDigestText(room);
        var report = _grains.GetGrain<Grains.IRoomGrain>(room).ReportEnd(Id, seq, [.. state.ToWire().Cast<int>()], events);
        // Nobody awaits the call, so this continuation is where a failure surfaces;
        // GetBaseException unwraps the task's AggregateException to log the cause.
        _ = report.ContinueWith(t => _logger.LogWarning("The end of a match in room {Room} was not recorded: {Error}", room, t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
