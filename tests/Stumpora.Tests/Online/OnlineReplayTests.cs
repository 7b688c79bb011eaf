// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Engine.Headless;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Tests.Online;

/// <summary>
/// Plays whole online matches between two games and checks that each device's record replays to the
/// same end, and that the back-end keeps one record per match. Each test takes a running match from
/// OnlinePair and pumps it until the results are in. It then hands a game to AssertReplaysExactly,
/// which plays its record in a headless session, or polls KeptCode for the code the game logged.
/// The pair must stay alive through these checks, because they read its scenes, logs and server.
/// </summary>
[Collection("Store")]
public sealed class OnlineReplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Each_device_s_record_of_an_online_match_replays_to_exactly_the_state_it_ended_in()
    {
        using var pair = new OnlinePair(seedA: 5, seedB: 8);
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 240, what: "both results");
        foreach (var game in new[] { pair.A, pair.B })
        {
            AssertReplaysExactly(game);
        }

        // Each device's record went to the back-end, which the room's pairing lets it keep; anyone opens it by the code.
        string? code = null;
        // The condition also stores A's code on each pass, so the pass that ends the wait leaves
        // it in the variable for the checks below.
        pair.Pump(() => (code = KeptCode(pair.A)) is not null && KeptCode(pair.B) is not null, what: "both records kept by the back-end");
        // The back-end kept them only as they agree with what the room relayed: one record for the match.
        Assert.Equal(code, KeptCode(pair.B));
        using var http = new HttpClient();
        // This blocks the test thread, so no game runs a frame meanwhile; the answer has to come
        // from the server alone.
        var fetched = new Game.Platform.Backend.BackendClient(http, pair.Server.Address).FetchReplayAsync(code!).GetAwaiter().GetResult();
        Assert.True(fetched.Success, fetched.ErrorReport);
        var kept = ReplayFormat.Read(fetched.Value);
        Assert.Equal(pair.A.Find<GameManager>()!.Recorder!.Record!.Final, kept.Final);
        Assert.True(fetched.Value!.Length < 40 * 1024, $"{fetched.Value.Length} bytes");
    }

    [Fact]
    public void A_match_whose_socket_was_dropped_and_resumed_has_its_record_kept_once_under_one_code()
    {
        // Passing a Faults object at all is what makes OnlinePair build the proxies, so ProxyA can
        // be used below. The dice seed makes the room roll the same dice every run.
        using var pair = new OnlinePair(faults: new Faults(0, 0), diceSeed: 4);
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 3, realSeconds: 60, what: "three balls");
        // Refusing is set before the sockets are dropped, so that no reconnect can slip in
        // between.
        pair.ProxyA!.Refusing = true;
        pair.ProxyA.DropAll();
        // Three seconds on A's game clock, not real ones: dropped at 12, A may come back at 15. B
        // keeps playing frames meanwhile, and the time stays within the default 30 second grace.
        var back = pair.A.Host.Time.RealTime + 3;
        pair.Pump(() => pair.A.Host.Time.RealTime >= back, what: "the time offline");
        pair.ProxyA.Refusing = false;
        pair.Pump(() => pair.A.Result is not null && pair.B.Result is not null, realSeconds: 300, what: "both results");
        // One rejoin shows that the drop was noticed and that the match was resumed rather than
        // ended by it.
        Assert.Equal(1, pair.A.Launcher.Rejoins);

        // The room went on with the dropped seat's digest: both records agree with it, so both are one kept match.
        string? code = null;
        pair.Pump(() => (code = KeptCode(pair.A)) is not null && KeptCode(pair.B) is not null, what: "both records kept by the back-end");
        Assert.Equal(code, KeptCode(pair.B));
        Assert.DoesNotContain(pair.A.Host.Log.Recent.Concat(pair.B.Host.Log.Recent), l => l.Text.StartsWith("The match record was not kept", StringComparison.Ordinal));
    }

    /// <summary>The device's record, through its file form, replays to the recorded frame, state and result.</summary>
    private void AssertReplaysExactly(OnlineGame game)
    {
        var recorded = game.Find<GameManager>()!.Recorder!.Record!;
        var file = ReplayFormat.Write(recorded);
        output.WriteLine($"player {recorded.LocalPlayerNo}: {recorded.Steps.Count} steps, {file.Length} bytes");
        var record = ReplayFormat.Read(file);
        Assert.Equal(MatchReplay.OnlineMode, record.Mode);
        Assert.Equal(game.Network!.LocalPlayerNo, record.LocalPlayerNo);
        Assert.Contains(record.Steps, s => s.Kind == ReplayStepKind.Event);

        using var replay = ReplaySession.Start(new HeadlessPlatform(), record);
        replay.Playback.Speed = 16;
        // The limit keeps a stalled playback from hanging the test; the Finished check below then
        // fails instead. Divergence is checked first, so that its text becomes the failure
        // message.
        for (var i = 0; i < 100_000 && !replay.Playback.Finished; i++)
        {
            replay.Tick();
        }
        Assert.True(replay.Playback.Divergence is null, replay.Playback.Divergence);
        Assert.True(replay.Playback.Finished);
        // The live match scene is the reference, so the game must still be in it when this runs.
        Assert.Equal(game.Network.CaptureState(), MatchSnapshot.Capture(replay.Host.CurrentScene!.Find<GameManager>()!));
    }

    [Fact]
    public void The_record_of_a_match_whose_opponent_vanished_replays_to_the_same_win()
    {
        using var pair = new OnlinePair(seedA: 6, seedB: 9);
        pair.StartRandomMatch();
        pair.Pump(() => pair.A.Network!.BallStates.Count >= 2, realSeconds: 60, what: "two balls");
        pair.B.Close();
        // B can run no more frames, so only A is pumped. The 40 real seconds leave room beyond the
        // 30 second grace.
        OnlinePair.PumpAlone(pair.A, () => pair.A.Result is not null, 40, "a result after the opponent vanished");
        Assert.Contains(pair.A.Find<GameManager>()!.Recorder!.Record!.Steps, s => s.Kind == ReplayStepKind.End);
        AssertReplaysExactly(pair.A);
    }

    /// <summary>
    /// Gives what follows the prefix in the first matching log line, or null while there is none,
    /// so that Pump can poll it.
    /// </summary>
    private static string? KeptCode(OnlineGame game) =>
        game.Host.Log.Recent.Select(l => l.Text).FirstOrDefault(t => t.StartsWith("The match record is kept as ", StringComparison.Ordinal))?["The match record is kept as ".Length..];
}
