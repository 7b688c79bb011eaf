/*
 * Records whole matches with MatchHarness, plays the records back through ReplaySession, and
 * compares the MatchSnapshot of the replayed game with the one the record closed on. RecordMatch
 * and PlayToEnd are the two halves, and PlayToEnd leaves disposing the session to its caller.
 * Between the halves the record passes through ReplayFormat's bytes or a ReplayStore folder, so
 * what is replayed is what was written, not the object in memory.
 */
using Stumpora.Engine.Headless;
using Stumpora.Game.Match;
using Stumpora.Protocol;

namespace Stumpora.Game.Tests.Replay;

public sealed class ReplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>An autoplayed match against the computer, to its result, and its record.</summary>
    internal static MatchReplay RecordMatch(ulong seed, int matchNo = 1)
    {
        // The match must reach its result first, because the recorder's Record stays null while a
        // match is still being played. The record is used after the harness is disposed.
        using var h = new MatchHarness(seed, matchNo, autoplay: true);
        Assert.True(h.PlayToResult());
        var record = h.Game.Recorder!.Record;
        Assert.NotNull(record);
        return record;
    }

    /// <summary>Plays a record to its end at 16x, as a viewer who pressed 3 would.</summary>
    internal static ReplaySession PlayToEnd(MatchReplay record, HeadlessPlatform? platform = null)
    {
        var session = ReplaySession.Start(platform ?? new HeadlessPlatform(), record);
        session.Playback.Speed = 16;
        // The bound turns a replay that never finishes into a failed assertion instead of a hang.
        // The session is returned either way, so callers have to check how it ended.
        for (var i = 0; i < 100_000 && !session.Playback.Finished; i++)
        {
            session.Tick();
        }
        return session;
    }

    [Theory]
    [InlineData(3UL, 0)]
    [InlineData(11UL, 1)]
    [InlineData(29UL, 2)]
    public void A_replay_of_a_match_against_the_computer_ends_in_its_recorded_state(ulong seed, int matchNo)
    {
        var file = ReplayFormat.Write(RecordMatch(seed, matchNo));
        output.WriteLine($"{file.Length} bytes");
        // Small enough for the back-end's limit many times over.
        Assert.InRange(file.Length, 100, 8 * 1024);
        var record = ReplayFormat.Read(file);
        // Without die steps in the record, the equal end states below would say little about
        // replaying rolls.
        Assert.Contains(record.Steps, s => s.Kind == ReplayStepKind.Die);
        using var replay = PlayToEnd(record);
        Assert.True(replay.Playback.Finished);
        // Passing Divergence as the message makes a failure print where the replay parted from the
        // match, which a bare snapshot mismatch would not.
        Assert.True(replay.Playback.Divergence is null, replay.Playback.Divergence);
        Assert.Equal(0, replay.Playback.FacesOverridden);
        Assert.Equal(record.Final, MatchSnapshot.Capture(replay.Host.CurrentScene!.Find<GameManager>()!));
    }

    [Fact]
    public void A_match_left_before_its_result_is_stored_and_replays_to_the_state_it_was_left_in()
    {
        var folder = Directory.CreateTempSubdirectory("stumpora-left").FullName;
        try
        {
            MatchRecorder recorder;
            // The store goes in as a host service and the test itself never calls Save, so the
            // file found below was written by the match as it closed.
            using (var h = new MatchHarness(5, autoplay: true, services: host => host.SetService(new Game.Account.ReplayStore(folder))))
            {
                // Kept in a variable outside the using block because the record only appears once
                // the scene is left, and it is read after the harness is gone.
                recorder = h.Game.Recorder!;
                h.Run(40);
                Assert.Null(recorder.Record);
                // Leave match: the scene goes, and the record closes where it stood.
                h.Host.LoadScene(Game.Menu.MainMenuManager.SceneName);
            }
            var record = recorder.Record!;
            Assert.Equal("", record.Result);
            // A new store over the same folder holds nothing from the match's own instance, so it
            // has to read the file.
            var stored = Assert.Single(new Game.Account.ReplayStore(folder).List(new Engine.Log()));
            Assert.Equal(record.Frames, stored.Record.Frames);

            using var replay = PlayToEnd(stored.Record);
            Assert.True(replay.Playback.Divergence is null, replay.Playback.Divergence);
            Assert.True(replay.Playback.Finished);
            // At 16 frames a tick the last tick must stop short when the length is no multiple of
            // 16: 2,405 frames would take 150 full ticks and one of 5.
            Assert.Equal(record.Frames, replay.Playback.Frame);
            Assert.Equal(record.Final, MatchSnapshot.Capture(replay.Host.CurrentScene!.Find<GameManager>()!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_match_played_with_the_keys_and_chat_replays_exactly()
    {
        MatchReplay record;
        using (var h = new MatchHarness(13))
        {
            var input = h.Platform.ScriptedInput;
            var chat = h.Scene.Find<Game.MatchEffects.ChatManager>()!;
            // A player of habits: the die a moment after it opens, the powers in turn in the windows, a word now and then.
            for (var frame = 0; frame < 60 * 3600 && h.Ui.result is null; frame++)
            {
                // The die is tried on multiples of 37 only, so the press comes up to 36 frames
                // after it opens.
                if (frame % 37 == 0 && h.Ui.diceInteractable)
                {
                    input.Press(Engine.Platform.Key.Space);
                }
                if (frame % 23 == 0 && h.Scene.Find<TimeManager>()!.powerRingRunning)
                {
                    // The frame's count of 23s picks the key: frame 23 gives Two, 46 gives Three
                    // and 69 gives One.
                    input.Press((frame / 23 % 3) switch { 0 => Engine.Platform.Key.One, 1 => Engine.Platform.Key.Two, _ => Engine.Platform.Key.Three });
                }
                // True at frames 700, 2200, 3700 and so on, which send emojis 0, 1, 2, 3 and then
                // 0 again.
                if (frame % 1500 == 700)
                {
                    chat.OpenChatBox(1);
                    chat.EmojiClicked(frame / 1500 % 4);
                }
                h.Host.RunFrame();
            }
            Assert.NotNull(h.Ui.result);
            record = h.Game.Recorder!.Record!;
        }
        // These three checks show that powers, chat and die presses did enter the record. If none
        // had, an exact replay would prove nothing about them.
        Assert.Contains(record.Steps, s => s.Kind == ReplayStepKind.Power && !s.Late);
        Assert.Contains(record.Steps, s => s.Kind == ReplayStepKind.Chat);
        Assert.Contains(record.Steps, s => s.Kind == ReplayStepKind.Die && !s.Late);

        using var replay = PlayToEnd(ReplayFormat.Read(ReplayFormat.Write(record)));
        Assert.True(replay.Playback.Divergence is null, replay.Playback.Divergence);
        Assert.Equal(record.Final, MatchSnapshot.Capture(replay.Host.CurrentScene!.Find<GameManager>()!));
    }
}
