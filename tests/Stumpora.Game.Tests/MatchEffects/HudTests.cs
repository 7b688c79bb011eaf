/*
 * Covers the prize count-up, the settings panel, the opponent's free hit banner and the camera
 * zoom. The coin counter is tested alone, and the rest on a match scene from MatchHarness. Timed
 * effects are checked by running the match just short of and just past their end, and limits by
 * asking for far more than is allowed.
 */
using System.Numerics;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests.MatchEffects;

public class HudTests
{
    [Fact]
    public void A_prize_of_2000_counts_up_in_steps_of_40_while_the_prize_counts_down()
    {
        var count = new CoinCounter(2000);
        var shown = new List<int>();
        var left = new List<int>();
        while (count.Next(out var s, out var l))
        {
            shown.Add(s);
            left.Add(l);
        }
        // The count includes both ends: 50 steps of 40 give 51 values, from 0 to 2000.
        Assert.Equal(Enumerable.Range(0, 51).Select(i => i * 40), shown);
        Assert.Equal(Enumerable.Range(0, 51).Select(i => 2000 - (i * 40)), left);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 8)]
    [InlineData(49, 50)]
    [InlineData(130, 66)]
    public void Small_and_uneven_prizes_end_on_the_whole_prize(int prize, int frames)
    {
        // The frame counts fit a step of a fiftieth of the prize, rounded down but at least 1. A
        // prize of 130 steps by 2, giving 65 steps plus the opening 0, or 66 frames; 49 steps by 1
        // and takes 50.
        var count = new CoinCounter(prize);
        var n = 0;
        while (count.Next(out _, out _))
        {
            n++;
            // Turns an endless count into a failed test instead of a hang.
            Assert.True(n <= 10_000, "the count never ended");
        }
        Assert.Equal(frames, n);
        Assert.Equal((prize, 0), (count.Shown, count.Left));
    }

    [Fact]
    public void Opening_and_closing_the_settings_twice_leaves_one_listener_per_control_while_open()
    {
        using var match = new MatchHarness();
        var ui = match.Ui;
        for (var round = 0; round < 2; round++)
        {
            ui.OpenSetting();
            // Opening a panel that is already open must not add a second set of listeners, or one
            // click would act twice.
            ui.OpenSetting();
            Assert.True(ui.SettingsOpen);
            Assert.Equal(
                [1, 1, 1, 1, 1],
                new[] { ui.endGameButton.onClick.ListenerCount, ui.restartGameButton.onClick.ListenerCount, ui.closeSettingButton.onClick.ListenerCount, ui.bfxSlider.onValueChanged.ListenerCount, ui.sfxSlider.onValueChanged.ListenerCount });
            ui.closeSettingPanel();
            Assert.False(ui.SettingsOpen);
            // Counts cannot be negative, so a sum of 0 means that every control is free. The
            // second round shows that reopening adds the listeners again.
            Assert.Equal(0, ui.endGameButton.onClick.ListenerCount + ui.restartGameButton.onClick.ListenerCount + ui.closeSettingButton.onClick.ListenerCount + ui.bfxSlider.onValueChanged.ListenerCount + ui.sfxSlider.onValueChanged.ListenerCount);
        }
    }

    [Fact]
    public void The_sliders_set_the_two_volumes_and_open_at_the_current_ones()
    {
        using var match = new MatchHarness();
        var ui = match.Ui;
        var sound = match.Scene.Find<SoundManager>()!;
        // Set before the panel opens, so the slider has to take its value from the sound manager.
        sound.BfxVolumeControl(0.2f);
        ui.OpenSetting();
        Assert.Equal(0.2f, ui.bfxSlider.Value, 3);
        ui.bfxSlider.Value = 0.7f;
        ui.sfxSlider.Value = 0.1f;
        Assert.Equal((0.7f, 0.1f), (sound.BG, sound.Effect));
        ui.closeSettingPanel();
        ui.sfxSlider.Value = 0.9f;
        // Closing removed the listener, so moving the slider to 0.9 no longer reaches the sound
        // and 0.1 stays.
        Assert.Equal(0.1f, sound.Effect, 3);
    }

    [Fact]
    public void The_opponents_free_hit_banner_grows_to_exactly_one_and_a_half_then_stays_three_seconds()
    {
        using var match = new MatchHarness();
        var ui = match.Ui;
        ui.OpenFreeHitOpponent();
        // Compares floats exactly on purpose: the growth has to finish on the target value itself,
        // not near it.
        Assert.True(match.RunUntil(() => ui.freeHitOpponentScale == UIController.FreeHitOpponentScale, 5));
        match.Run(2.9);
        Assert.True(ui.freeHitOpponentPanel);
        // The banner is still up after 2.9 s and gone after 3.1 s, which brackets the three
        // seconds.
        match.Run(0.2);
        Assert.False(ui.freeHitOpponentPanel);
    }

    [Fact]
    public void Pinching_stays_within_the_size_limits_and_the_pan_within_the_clamp()
    {
        using var match = new MatchHarness();
        var zoom = match.Scene.Find<Zoom>()!;
        // Stops running camera coroutines, which could otherwise change the size or position
        // during the checks.
        zoom.StopAllCoroutines();
        // A positive amount zooms in, towards a smaller size; 100 is far past the limit and stops
        // at 3.2.
        zoom.zoom(100);
        Assert.Equal(3.2f, zoom.size);
        zoom.cameraPosition = new Vector2(5, -5);
        zoom.CheckLimiter();
        // At size 3.2 the camera may move 1.56 each way, which equals (6.32 - 3.2) / 2.
        Assert.Equal(1.56f, zoom.cameraPosition.X, 4);
        Assert.Equal(-1.56f, zoom.cameraPosition.Y, 4);
        zoom.zoom(-100);
        Assert.Equal(6.32f, zoom.size);
        // At 6.32 there is no room left to pan, so zooming out alone brings the camera back to the
        // centre.
        Assert.Equal(Vector2.Zero, zoom.cameraPosition);
    }

    [Fact]
    public void At_the_widest_size_following_a_piece_keeps_the_camera_centred()
    {
        using var match = new MatchHarness();
        var zoom = match.Scene.Find<Zoom>()!;
        zoom.StopAllCoroutines();
        zoom.size = zoom.MaxSize;
        zoom.isFollowPlayer = true;
        // The target lies far from the centre, so any following that ignored the clamp would show
        // up.
        zoom.player = () => Zoom.BoardCentre + new Vector2(400, 300);
        match.Run(1);
        Assert.Equal(Vector2.Zero, zoom.cameraPosition);
    }

    [Fact]
    public void A_zoom_in_reaches_its_size_and_follows_and_a_zoom_out_stops_following()
    {
        using var match = new MatchHarness();
        var zoom = match.Scene.Find<Zoom>()!;
        var piece = match.Players.player1;
        zoom.ZoomInOnPlayer(piece, 3.2f);
        match.Run(2);
        Assert.Equal(3.2f, zoom.size);
        // Following must still be on after the zoom has ended, so the camera keeps up with the
        // piece.
        Assert.True(zoom.IsFollowingPlayer);
        zoom.ZoomOutFromPlayer();
        match.Run(2);
        Assert.Equal(Zoom.ZoomOutSize, zoom.size);
        Assert.False(zoom.IsFollowingPlayer);
    }
}
