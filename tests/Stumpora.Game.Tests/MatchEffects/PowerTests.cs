/*
 * Checks the three powers at two levels: pure functions for reach, row parity and cooldown
 * seconds, and whole matches run headless. Most match tests start from InPowerWindow, which lands
 * the human's piece by a real roll and returns once the power buttons are enabled. They then press
 * a power, advance simulated time and read health, counts, timers and the current seat. The
 * computer is disabled in that helper, so it cannot act while a test waits.
 */
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests.MatchEffects;

public class PowerTests
{
    /// <summary>
    /// Along its own row the reach is three boxes, cut at the row's ends, and 0 marks a side with
    /// no box. Rows of ten alternate in direction, so the box straight above mirrors within the
    /// next row while the one two rows up is 20 further. From 23: forward 26, backward 21 because
    /// 20 is in the row below, then 38 (23 + 38 = 61), 43, 18 (23 + 18 = 41) and 3.
    /// </summary>
    [Theory]
    // from, forward end, backward end, up1, up2, down1, down2
    [InlineData(23, 26, 21, 38, 43, 18, 3)]
    [InlineData(30, 0, 27, 31, 50, 11, 10)]
    [InlineData(21, 24, 0, 40, 41, 20, 1)]
    [InlineData(1, 4, 0, 20, 21, 0, -19)]
    [InlineData(10, 0, 7, 11, 30, -9, -10)]
    [InlineData(0, 0, -3, 1, 20, -19, -20)]
    [InlineData(29, 30, 26, 32, 49, 12, 9)]
    public void Reach_along_and_across_the_rows(int n, int forward, int backward, int up1, int up2, int down1, int down2) =>
        Assert.Equal(new SuperPowerReach(n, forward, backward, up1, up2, down1, down2), SuperPowerReach.Of(n));

    /// <summary>
    /// The piece's own box counts as in reach here; it is the strike itself that spares a piece on
    /// the same count. The outside boxes are direct neighbours of the reach: for 23, box 27 is one
    /// past the forward end, and 37 and 44 sit beside 38 and 43.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { 21, 22, 23, 24, 25, 26, 38, 43, 18, 3 }, new[] { 20, 27, 37, 44 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 20, 21, 0 }, new[] { 5, 19, 22 })]
    [InlineData(30, new[] { 27, 30, 31, 50, 11, 10 }, new[] { 26, 32 })]
    public void Reach_hits_exactly_its_boxes(int n, int[] inside, int[] outside)
    {
        var reach = SuperPowerReach.Of(n);
        Assert.All(inside, t => Assert.True(reach.Reaches(t), $"{t} should be in reach of {n}"));
        Assert.All(outside, t => Assert.False(reach.Reaches(t), $"{t} should be out of reach of {n}"));
    }

    /// <summary>
    /// The result is a parity, not an index: 11 to 20 give 1, 21 is back to 0, and a multiple of
    /// ten still belongs to the row it closes. 0 gives 0, while -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 0)]
    [InlineData(90, 0)]
    [InlineData(91, 1)]
    [InlineData(-1, 1)]
    public void Row_number(int number, int row) => Assert.Equal(row, PowerManager.RowNumber(number));

    [Fact]
    public void No_power_before_six_balls_are_bowled()
    {
        using var m = InPowerWindow();
        // The helper set this flag, so clearing it makes it the one thing that can refuse the
        // press; the buttons are enabled by hand on the next lines for the same reason.
        m.Game.Flags.OpenButtonTimer = false;
        var powers = m.Scene.Find<PowerManager>()!;
        powers.player1ButtonsEnabled = true;
        powers.PlayerBoomrangPlus();
        Assert.Equal(m.Game.MatchType.superPower_Limit, powers.player1.Boomerang);
    }

    [Fact]
    public void A_power_with_no_count_left_does_nothing()
    {
        using var m = InPowerWindow();
        var powers = m.Scene.Find<PowerManager>()!;
        // Passing the current plus-one and boomerang counts back in leaves them as they were, so
        // just the shield runs out.
        powers.player1.Set(powers.player1.PlusOne, powers.player1.Boomerang, shield: 0);
        powers.Shield();
        Assert.False(m.Players.player1.shieldActive);
        // A refused press must not use up the window: the ring goes on running and the player can
        // still pick another power.
        Assert.True(m.Scene.Find<TimeManager>()!.powerRingRunning);
    }

    [Fact]
    public void A_cooling_button_refuses_the_super_power()
    {
        using var m = InPowerWindow();
        var powers = m.Scene.Find<PowerManager>()!;
        // Two are in stock, so a count that stays at 2 shows the running cooldown refused the
        // press, not an empty stock.
        powers.player1.Set(powers.player1.PlusOne, boomerang: 2, powers.player1.Shield);
        powers.Timer(1, Power.SuperPower).StartTimer();
        powers.PlayerBoomrangPlus();
        Assert.Equal(2, powers.player1.Boomerang);
    }

    [Fact]
    public void A_shield_on_a_crash_point_saves_the_life_and_spends_the_stored_shield()
    {
        using var m = new MatchHarness(tutorial: 0, matchNo: 2);
        // The stored shields start at 4, a number apart from the match's own limit, so that the
        // two counts checked below can be told apart.
        m.Record.Wallet.Restore(m.Record.Wallet.Balances with { Shield = 4 });
        Assert.True(m.RunUntil(() => m.Ui.diceInteractable, 5));
        m.Scene.Find<AIManager>()!.enabled = false;
        m.Game.Flags.OpenButtonTimer = true;
        var p1 = m.Players.player1;
        // Set just before the roll, so the 4 carries the piece from 10 to the crash point at 14.
        p1.currentPlayerPosBox = 10;
        m.Game.diceClicked();
        m.Game.diceRollComplete(4);
        var powers = m.Scene.Find<PowerManager>()!;
        Assert.True(m.RunUntil(() => powers.player1ButtonsEnabled, 10));
        powers.PowerButton(Power.Shield);
        Assert.True(p1.shieldActive);
        // Long enough for the crash to play out; health still at 3 then means the shield took it.
        m.Run(6);
        Assert.Equal(3, p1.health);
        Assert.Equal(3, m.Record.out_Notout);
        Assert.Equal(m.Game.MatchType.shield_Limit - 1, powers.player1.Shield);
        // One shield left: its button cools down; with none left it would not.
        Assert.True(powers.Timer(1, Power.Shield).CoolDownTime);
    }

    [Fact]
    public void A_strike_takes_a_life_from_an_unshielded_piece_in_reach_and_ends_the_window_3_s_later()
    {
        using var m = InPowerWindow(p1Count: 23, p2Count: 38);
        var powers = m.Scene.Find<PowerManager>()!;
        powers.PowerButton(Power.SuperPower);
        // The hit lands about one second after the press: health is untouched at 0.9 s and down by
        // one at 1.1 s.
        m.Run(0.9);
        Assert.Equal(3, m.Players.player2.health);
        m.Run(0.2);
        Assert.Equal(2, m.Players.player2.health);
        Assert.True(m.RunUntil(() => m.Players.currentPlayer == 2, 2.5));
    }

    [Theory]
    [InlineData(23, 23, false, false)] // same count
    [InlineData(23, 27, false, false)] // out of reach
    [InlineData(23, 43, true, false)] // shielded
    [InlineData(23, 43, false, true)]
    public void Strike_hits_only_what_it_should(int from, int target, bool shielded, bool hits)
    {
        using var m = InPowerWindow(p1Count: from, p2Count: target);
        if (shielded)
        {
            m.Players.player2.ActivateShield();
        }
        m.Scene.Find<PowerManager>()!.PowerButton(Power.SuperPower);
        // Past the one-second mark at which a strike lands, so an unchanged health of 3 means a
        // miss and not a hit still to come.
        m.Run(1.5);
        Assert.Equal(hits ? 2 : 3, m.Players.player2.health);
    }

    [Fact]
    public void A_plus_one_moves_one_box_and_settles_without_a_second_window()
    {
        using var m = InPowerWindow(p1Count: 20, p2Count: 40);
        var powers = m.Scene.Find<PowerManager>()!;
        powers.PowerButton(Power.PlusOne);
        // The press ends the power timer, and it reads true again once the turn has passed to side
        // 2. A second window on box 21 would hold the turn and fail the one-second wait below.
        Assert.False(m.Game.ispowertimer);
        Assert.True(m.RunUntil(() => m.Players.player1.currentPlayerPosBox == 21 && !m.Players.player1.IsMoving, 5));
        Assert.True(m.RunUntil(() => m.Players.currentPlayer == 2, 1));
        Assert.True(m.Game.ispowertimer);
        // The power used was the plus one, yet the super power's button cools down too.
        Assert.True(powers.Timer(1, Power.SuperPower).CoolDownTime);
    }

    [Fact]
    public void In_the_tutorial_side_1_has_one_of_each_and_uses_spend_no_stored_power()
    {
        using var m = new MatchHarness(tutorial: 1, matchNo: 5);
        var powers = m.Scene.Find<PowerManager>()!;
        Assert.Equal((1, 1, 1), (powers.player1.PlusOne, powers.player1.Shield, powers.player1.Boomerang));
        m.Record.Wallet.Restore(m.Record.Wallet.Balances with { Boomerang = 2 });
        m.Game.SavePower("Boomerang", 5);
        // In the tutorial the stored count reads 0 after the call, neither the 2 restored above
        // nor the 5 passed in.
        Assert.Equal(0, m.Record.boomerang);
    }

    [Fact]
    public void A_cooldown_counts_whole_seconds_and_ends_with_half_a_second_left()
    {
        using var m = new MatchHarness();
        var timer = m.Scene.Find<PowerManager>()!.Timer(1, Power.PlusOne);
        m.Game.Flags.OpenButtonTimer = true;
        timer.imageDuration = 10;
        timer.StartTimer();
        Assert.Equal("10", timer.buttonTimerText);
        var shown = new List<string>();
        // A text is noted when it differs from the last one noted. CoolDownTime is tested again
        // after the frame because the cooldown may end in it, and the text left then is no part of
        // the count.
        while (timer.CoolDownTime)
        {
            m.Host.RunFrame();
            if (timer.CoolDownTime && (shown.Count == 0 || shown[^1] != timer.buttonTimerText))
            {
                shown.Add(timer.buttonTimerText);
            }
        }
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1"], shown);
        // Half a second is where the rounded number would turn to 0, since 0.5 rounds to 0. The
        // range leaves room for the frame step.
        Assert.InRange(timer.duration, 0.45f, 0.52f);
        Assert.True(timer.parentButtonRaycast);
    }

    /// <summary>
    /// 1.5 and 2.5 both show 2, and 0.5 shows 0. The last case shows that whole minutes drop out:
    /// 61 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(0.51f, 1)]
    [InlineData(61f, 1)]
    public void Cooldown_seconds_round_halves_to_even(float remaining, int shown) =>
        Assert.Equal(shown, ButtonTimer.Seconds(remaining));

    [Fact]
    public void The_tutorial_cooldown_is_three_seconds()
    {
        using var m = new MatchHarness(tutorial: 1);
        Assert.All(m.Scene.Find<PowerManager>()!.buttonTimer, t => Assert.Equal(3f, t.imageDuration));
    }

    /// <summary>The human's piece has just arrived at <paramref name="p1Count"/> and its power window is open.</summary>
    private static MatchHarness InPowerWindow(int p1Count = 20, int p2Count = 40)
    {
        var m = new MatchHarness(settings: s => s.SetInt(StoredKeys.Tutorial, 0));
        Assert.True(m.RunUntil(() => m.Ui.diceInteractable, 5));
        m.Scene.Find<AIManager>()!.enabled = false;
        m.Game.Flags.OpenButtonTimer = true;
        var (p1, p2) = (m.Players.player1, m.Players.player2);
        var board = m.Scene.Find<BoardManager>()!;
        p2.currentPlayerPosBox = p2Count;
        // Box positions are indexed from 0 while counts start at 1, hence the minus one. A count
        // of 0 is off the board and has no box, so the piece stays where it stands.
        p2.position = p2Count == 0 ? p2.position : board.GetBoxPositionAt(p2Count - 1);
        // Starting three short and rolling a 3 brings the piece in by the normal move, which is
        // what opens the window. Counts below 3 would start it at a negative box.
        p1.currentPlayerPosBox = p1Count - 3;
        m.Game.diceClicked();
        m.Game.diceRollComplete(3);
        var powers = m.Scene.Find<PowerManager>()!;
        Assert.True(m.RunUntil(() => powers.player1ButtonsEnabled, 10));
        return m;
    }
}
