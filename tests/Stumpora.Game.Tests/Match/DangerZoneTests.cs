/*
 * Checks the notes the match logs when a piece enters or leaves the zone of a crash marker. Each
 * test collects log texts through a sink, moves a piece or makes a marker, and lets the match run
 * before it compares the notes.
 */
using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

public class DangerZoneTests
{
    /// <summary>
    /// Both texts must equal the logged ones exactly, as other log lines are filtered out by them.
    /// </summary>
    private const string In = "Player In the Danger Zone";
    private const string Out = "Player Exiting the Danger Zone";

    [Fact]
    public void A_piece_is_noted_once_on_entering_a_crash_zone_and_once_on_leaving_it()
    {
        using var m = new MatchHarness();
        var marker = m.Scene.Find<boardSub>()!.crashPointArray[0];
        var piece = m.Players.player2;
        var notes = new List<string>();
        m.Host.Log.AddSink(l => notes.Add(l.Text));

        piece.position = marker.Position;
        m.Run(1);
        Assert.Equal([In], notes.Where(n => n is In or Out));

        // Still there, then a marker made later elsewhere: nothing new for this piece.
        m.Scene.Find<boardSub>()!.createCrashPoints(70);
        m.Run(1);
        Assert.Equal([In], notes.Where(n => n is In or Out));

        piece.position = marker.Position + new System.Numerics.Vector2(200, 200);
        m.Run(1);
        Assert.Equal([In, Out], notes.Where(n => n is In or Out));
    }

    [Fact]
    public void A_marker_placed_under_a_piece_that_stands_still_is_noted()
    {
        using var m = new MatchHarness();
        var board = m.Scene.Find<boardSub>()!;
        var piece = m.Players.player1;
        // The piece is in place before the sink is added, so only the new marker can cause the
        // note.
        piece.position = board.stepsTransforms[70]!.Value;
        m.Run(0.5);
        var notes = new List<string>();
        m.Host.Log.AddSink(l => notes.Add(l.Text));

        board.createCrashPoints(70);
        m.Run(0.5);
        Assert.Equal([In], notes.Where(n => n is In or Out));
    }
}
