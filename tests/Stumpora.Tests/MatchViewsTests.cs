/*
 * Drives matches through the headless platform and checks what the canvas, the panels and the
 * camera show. A test starts a match from a fixed seed, looks up the scene's components with Find,
 * and steps the host with RunFrame, RunFor or RunUntil. Scripted input is given first and is acted
 * on in the frame run after it. RunUntil returns false when its limit passes first, so a condition
 * that never comes true fails an assert instead of hanging the test.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Tests;

/// <summary>The match drawn through the headless canvas: every view runs on real match states and none throws.</summary>
public sealed class MatchViewsTests
{
    /// <summary>
    /// Checks DrawEnabled before handing the host over, because the draw counts would say nothing
    /// about the views if the host skipped drawing. The caller disposes the host.
    /// </summary>
    private static GameHost Start(ulong seed)
    {
        var host = MatchSession.Start(new HeadlessPlatform(), MatchSession.Settings(persistent: false), seed, MatchScene.Name, autoplay: true);
        Assert.True(host.DrawEnabled);
        return host;
    }

    [Theory]
    [InlineData(3UL)]
    [InlineData(11UL)]
    public void A_whole_autoplayed_match_draws_every_frame_through_intro_moves_crashes_and_result(ulong seed)
    {
        using var host = Start(seed);
        var canvas = (HeadlessCanvas)host.Platform.Canvas;
        // Recording shows every cached picture's content each frame, so the count is what a frame shows.
        canvas.RecordTexts = true;
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var effects = scene.Find<AnimManager>()!;
        var seen = new HashSet<EffectKind>();
        var minCalls = int.MaxValue;
        var ended = host.RunUntil(
            () =>
            {
                // Gathered at each check, since an effect may be gone again by the time the match
                // ends.
                foreach (var e in effects.Effects)
                {
                    seen.Add(e.Kind);
                }
                // Checks made while the clock still stands at zero are left out of the minimum.
                if (host.Time.Time > 0)
                {
                    minCalls = Math.Min(minCalls, canvas.DrawCalls);
                }
                return ui.result is not null;
            },
            3600);
        Assert.True(ended, "the match never reached its result");
        // On through the badge, the result panel and the coin count to its end.
        Assert.True(host.RunUntil(() => ui.coinCountDone, 10), "the coin count never ended");
        // When the count is done the whole prize stands in playerWinCoin, and winCoinText has
        // nothing left to hand over.
        Assert.Equal(ui.prizeCoins, ui.playerWinCoin);
        Assert.Equal(0, ui.winCoinText);
        Assert.Contains(EffectKind.StepBubble, seen);
        Assert.Contains(EffectKind.Glow, seen);
        // Backdrop, 100 tiles with numbers and the HUD: a frame that drew little lost a view.
        Assert.True(minCalls > 500, $"a frame drew only {minCalls} shapes");
    }

    [Fact]
    public void The_settings_panel_the_chat_box_and_both_bubbles_draw_over_a_match()
    {
        using var host = Start(5);
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var chat = scene.Find<ChatManager>()!;
        var canvas = (HeadlessCanvas)host.Platform.Canvas;
        Assert.True(host.RunUntil(() => !ui.introPanel, 10));
        chat.OpenChatBox(1);
        host.RunFor(0.5);
        chat.ChatClicked(2);
        ui.ShowOpponentEmoji(13);
        host.RunFor(1);
        // Both bubbles have to be up at the same moment, or the settings panel would not be drawn
        // over the two of them.
        Assert.True(chat.chatPopUpPlayer1.chatBubble && chat.chatPopUpPlayer2.emojiBubble);
        ui.OpenSetting();
        host.RunFor(0.5);
        Assert.True(ui.SettingsOpen);
        // Recording is on for this single frame, so that DrawCalls includes the content of cached
        // pictures.
        canvas.RecordTexts = true;
        host.RunFrame();
        canvas.RecordTexts = false;
        Assert.True(canvas.DrawCalls > 500);
        ui.closeSettingPanel();
        // Long enough for both bubbles to run out, which clears isBusy on each side.
        host.RunFor(4);
        Assert.False(chat.chatPopUpPlayer1.isBusy || chat.chatPopUpPlayer2.isBusy);
    }

    [Fact]
    public void Space_rolls_the_die_and_the_wheel_zooms_within_limits()
    {
        var platform = new HeadlessPlatform();
        var input = platform.ScriptedInput;
        // With autoplay off, the human's die rolls only through the input scripted here.
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), 5, MatchScene.Name, autoplay: false);
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var dice = scene.Find<DiceManager>()!;
        Assert.True(host.RunUntil(() => ui.diceInteractable, 10));
        input.Press(Engine.Platform.Key.Space);
        host.RunFrame();
        Assert.True(dice.rolling);

        // Next turn of the human: a click on the die button rolls too, a click elsewhere does not.
        var game = scene.Find<GameManager>()!;
        // The first roll has to play out and the opponent has to take a turn before the die is the
        // human's again. Clicking before all of these hold could leave the die still for another
        // reason than the place of the click.
        Assert.True(host.RunUntil(() => ui.diceInteractable && !dice.rolling && !game.isPlayerBusy && game.isPlayerTurn && !game.gameStop, 120));
        var hud = HudLayout.For(host.Platform.Canvas.Size);
        // This point is the button's radius plus 40 from its centre, so it lies outside the round
        // button whatever the radius is.
        input.Click(hud.DieCenter + new System.Numerics.Vector2(0, HudLayout.DieButtonRadius + 40));
        host.RunFrame();
        Assert.False(dice.rolling);
        input.Click(hud.DieCenter);
        host.RunFrame();
        Assert.True(dice.rolling);

        var zoom = scene.Find<Zoom>()!;
        // Forty notches are meant to reach the limit and then push against it, so the range check
        // covers the frames at the limit too.
        for (var i = 0; i < 40; i++)
        {
            input.Scroll(1);
            host.RunFrame();
            Assert.InRange(zoom.size, zoom.MinSize, zoom.MaxSize);
        }
        // Running zoom routines still pull towards their own sizes, a frame step each.
        Assert.InRange(zoom.size, zoom.MinSize, zoom.MinSize + (3 * zoom.lerpZoomSpeed / 60f));
        for (var i = 0; i < 40; i++)
        {
            input.Scroll(-1);
            host.RunFrame();
            Assert.InRange(zoom.size, zoom.MinSize, zoom.MaxSize);
        }
        // The same allowance at the other end: scrolling by -1 makes the size grow towards
        // MaxSize.
        Assert.InRange(zoom.size, zoom.MaxSize - (3 * zoom.lerpZoomSpeed / 60f), zoom.MaxSize);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1110)]
    public void Your_own_roll_zooms_in_on_your_piece_within_the_board_s_space_and_the_camera_eases_back_to_the_whole_board(int width, int height)
    {
        var platform = new HeadlessPlatform();
        // The window gets its size before the match starts, so that scene and layout see the same
        // canvas from the first frame. The two cases are a wide window and an upright one.
        platform.HeadlessCanvas.SetWindow(new System.Numerics.Vector2(width, height));
        var input = platform.ScriptedInput;
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), 5, MatchScene.Name, autoplay: false);
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var zoom = scene.Find<Zoom>()!;
        var piece = scene.Find<PlayerManager>()!.player1;
        var hud = HudLayout.For(platform.Canvas.Size);
        Assert.True(host.RunUntil(() => ui.diceInteractable, 10));
        // Before the roll the camera shows the whole board, which is the starting point the
        // close-up is measured against.
        Assert.Equal(hud.BoardFit, hud.Camera(zoom).Zoom, 4);
        input.Press(Engine.Platform.Key.Space);
        host.RunFrame();

        // In close while the piece hops, and the piece stays in the board's own space.
        var closest = 0f;
        // The assert inside the condition runs at each check, so a single frame with the piece
        // outside the clip fails the test. At rest the whole board is in view and the clip does
        // not apply.
        Assert.True(host.RunUntil(() =>
        {
            var camera = hud.Camera(zoom);
            closest = MathF.Max(closest, camera.Zoom);
            if (!HudLayout.AtRest(zoom))
            {
                Assert.True(hud.CloseUpClip.Contains(camera.WorldToScreen(piece.position)), $"the piece at {camera.WorldToScreen(piece.position)} is out of {hud.CloseUpClip}");
            }
            // A piece that has not started yet is not moving either, so the box above 0 is what
            // tells a finished hop from one still to come.
            return piece.currentPlayerPosBox > 0 && !piece.IsMoving;
        }, 20), "the piece never moved");
        // With a fit of 0.5, for example, the camera must have reached a zoom of at least 0.7.
        Assert.True(closest >= hud.BoardFit * 1.4f, $"the camera came no closer than {closest} (the fit is {hud.BoardFit})");

        // Then back out, through the sizes between, to the whole board at rest.
        var between = 0;
        Assert.True(host.RunUntil(() =>
        {
            var z = hud.Camera(zoom).Zoom;
            // Counts only sizes clearly between the two ends; the 0.01 margins leave out frames
            // resting at either one. A camera that cut straight back would count 0 and fail the
            // check for at least 5.
            if (z > hud.BoardFit + 0.01f && z < closest - 0.01f)
            {
                between++;
            }
            return HudLayout.AtRest(zoom);
        }, 20), "the camera never went back out");
        Assert.True(between >= 5, $"the camera jumped back ({between} frames between)");
        Assert.Equal(hud.BoardFit, hud.Camera(zoom).Zoom, 4);
        Assert.Equal(Zoom.BoardCentre, hud.Camera(zoom).Target);
    }
}
