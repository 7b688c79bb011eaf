/*
 * Tests the look-ahead that finds a crash box near the piece and the popup that warns of it. Tests
 * place player 1 by setting its box count, and the board search stores what it found on the game
 * object. The popup reads the position from there, so the check has to run before the warning is
 * shown.
 */
using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

public class WarningTests
{
    [Theory]
    [InlineData(12, true)]  // box 13 is c + 1
    [InlineData(11, true)]  // box 13 is c + 2
    [InlineData(13, false)] // the piece stands on box 12: box 13 is one ahead of the box, but c + 1 is box 14
    [InlineData(14, false)]
    [InlineData(10, false)]
    public void The_look_ahead_finds_a_crash_box_one_or_two_ahead(int count, bool found)
    {
        using var m = new MatchHarness();
        m.Players.player1.currentPlayerPosBox = count;
        var board = m.Scene.Find<BoardManager>()!;
        // The search looks at boxes count + 1 and count + 2. A count of 11 covers 12 and 13, while
        // 10 stops at 12 and 13 looks only at 14 and 15.
        Assert.Equal(found, board.checkwarning());
        if (found)
        {
            Assert.Equal(board.GetBoxPositionAt(13), m.Game.currentcrashpointtransform);
        }
    }

    [Fact]
    public void Of_two_crash_boxes_ahead_the_nearer_is_reported()
    {
        using var m = new MatchHarness();
        var sub = m.Scene.Find<boardSub>()!;
        var far = sub.crashPointArray.FindIndex(c => c.BoxIndex == 13);
        // Moves a neighbouring entry to box 12 and leaves the one for box 13 in place; index 1 is
        // used when there is no entry before it. From a count of 11 both boxes are then in reach.
        sub.crashPointsArrayPositions[far - 1 < 0 ? 1 : far - 1] = m.Scene.Find<BoardManager>()!.GetBoxPositionAt(12);
        m.Players.player1.currentPlayerPosBox = 11;
        Assert.True(m.Scene.Find<BoardManager>()!.checkwarning());
        Assert.Equal(m.Scene.Find<BoardManager>()!.GetBoxPositionAt(12), m.Game.currentcrashpointtransform);
    }

    [Fact]
    public void A_warning_pops_up_over_the_crash_box_and_goes_away()
    {
        using var m = new MatchHarness();
        m.Players.player1.currentPlayerPosBox = 12;
        // Fills in the crash position and state that the popup is compared with below.
        Assert.True(m.Game.checkwarnings());
        m.Game.ShowWarningCrashAnimation();
        m.Run(1);
        var warning = m.Scene.Find<Warning>()!;
        Assert.Equal(1f, warning.warningPivot);
        Assert.Equal(m.Game.currentcrashpointtransform, warning.position);
        Assert.Equal(m.Game.currentcrashpointstate, warning.shownPopups[^1]);
        m.Run(3);
        Assert.Null(m.Scene.Find<Warning>());
    }
}
