/*
 * Checks the match screen against the positions that HudLayout computes for a window size. The
 * first theory plays a live headless match by clicking those positions, and each step puts the
 * screen back as the next one needs it. The second starts no match and compares rectangles only,
 * through Inside and Overlap. The third sets zoom and pan directly and checks where the resulting
 * camera puts the board's corners.
 */
using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Game;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Tests.Layout;

/// <summary>The match in a wide window, played with the clicks a player makes where the controls are drawn.</summary>
public class LandscapeMatchTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_die_the_gear_and_the_map_answer_where_they_are_drawn_and_the_result_dims_them(int width, int height)
    {
        var platform = new HeadlessPlatform();
        // The size is set before the session starts and before the layout is computed, so that the
        // match and the expected positions rest on the same canvas.
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        var input = platform.ScriptedInput;
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), 5, MatchScene.Name, autoplay: false);
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var dice = scene.Find<DiceManager>()!;
        var hud = HudLayout.For(platform.Canvas.Size);
        Assert.True(hud.IsLandscape);
        // The die must be ready first. Otherwise the click beside it would roll nothing for the
        // wrong reason, and the check below would pass without proving anything.
        Assert.True(host.RunUntil(() => ui.diceInteractable, 10));

        // Where the portrait design had the die there is board now: nothing rolls.
        input.Click(new Vector2(425, 580));
        host.RunFrame();
        Assert.False(dice.rolling);
        input.Click(hud.DieCenter);
        host.RunFrame();
        Assert.True(dice.rolling);

        // The map grows over the board on a click on it, and shrinks on the next click.
        input.Click(hud.MiniMap.Center);
        host.RunFor(1);
        Assert.True(ui.ispopupbig);
        Assert.Equal(hud.MiniMapBig, ui.AerialRect);
        input.Click(hud.BoardAnchor);
        host.RunFor(1);
        Assert.False(ui.ispopupbig);

        input.Click(hud.Gear.Center);
        host.RunFor(0.5);
        Assert.True(ui.SettingsOpen);
        // The settings are closed again because the last step of the test checks that the gear
        // opens them.
        input.Press(Engine.Platform.Key.Escape);
        host.RunFor(0.5);
        Assert.False(ui.SettingsOpen);

        // Autoplay joins only now, so the clicks above met a match that was waiting for its
        // player. From here it plays on until the coins are counted.
        scene.Add(new MatchAutoplay());
        Assert.True(host.RunUntil(() => ui.coinCountDone, 3600));
        // The result dims everything under it: the gear shows dimmed and still opens the settings
        // where it is drawn; the chat is gone.
        Assert.Equal(UIController.ResultDimmed, ui.settingButton.Opacity);
        Assert.False(scene.Find<ChatManager>()!.chatButton.activeInHierarchy);
        input.Click(hud.Gear.Center);
        host.RunFor(0.5);
        Assert.True(ui.SettingsOpen);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1200)]
    [InlineData(540, 1110)]
    public void The_board_fits_between_the_hud_and_the_controls_and_the_controls_do_not_overlap(int width, int height)
    {
        // Layout and bounds both use the canvas the stage derives from the window, not the window
        // size itself.
        var canvas = Engine.Drawing.Stage.ForWindow(new Vector2(width, height)).Canvas;
        var hud = HudLayout.For(canvas);
        var window = new Engine.Drawing.Rect(0, 0, canvas.X, canvas.Y);
        // The round buttons are entered as the squares around them, which is stricter than their
        // circles: two squares may overlap at a corner where the circles would not touch.
        var controls = new[]
        {
            ("die", Engine.Drawing.Rect.Centered(hud.DieCenter, 2 * HudLayout.DieButtonRadius, 2 * HudLayout.DieButtonRadius)),
            ("plus one", Engine.Drawing.Rect.Centered(hud.PowerButtons[0], 2 * HudLayout.PowerRadius, 2 * HudLayout.PowerRadius)),
            ("shield", Engine.Drawing.Rect.Centered(hud.PowerButtons[1], 2 * HudLayout.PowerRadius, 2 * HudLayout.PowerRadius)),
            ("super", Engine.Drawing.Rect.Centered(hud.PowerButtons[2], 2 * HudLayout.PowerRadius, 2 * HudLayout.PowerRadius)),
            ("gear", hud.Gear),
            ("chat", hud.ChatButton),
            ("map", hud.MiniMap),
            ("scoreboard", hud.Scoreboard),
        };
        foreach (var (name, r) in controls)
        {
            Assert.True(Inside(window, r), name + " leaves the window");
            // Only the landscape layout has to keep the controls off the board. In portrait they
            // must still stay in the window and clear of each other.
            if (hud.IsLandscape)
            {
                Assert.False(Overlap(r, hud.BoardClip), name + " lies over the board");
            }
        }
        for (var i = 0; i < controls.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no control with itself: 28 pairs for
            // the eight controls.
            for (var j = i + 1; j < controls.Length; j++)
            {
                Assert.False(Overlap(controls[i].Item2, controls[j].Item2), controls[i].Item1 + " and " + controls[j].Item1 + " overlap");
            }
        }
        // The whole board at the overview sits inside its region, as large as the region allows.
        var board = HudLayout.BoardExtent * hud.BoardFit;
        // The 0.01 allows for rounding when the board fills its region exactly.
        Assert.True(board.X <= hud.BoardRegion.Width + 0.01f && board.Y <= hud.BoardRegion.Height + 0.01f);
        // A tiny board would also fit, so the scale has a lower bound as well.
        Assert.True(hud.BoardFit >= 0.95f, "the board is drawn at " + hud.BoardFit);
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void The_board_is_whole_at_rest_and_zoomed_in_and_panned_anywhere_stays_on_the_board_in_its_own_space(int width, int height)
    {
        var platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        using var host = MatchSession.Start(platform, MatchSession.Settings(persistent: false), 5, MatchScene.Name, autoplay: false);
        var zoom = host.CurrentScene!.Find<Zoom>()!;
        var hud = HudLayout.For(platform.Canvas.Size);
        var half = HudLayout.BoardExtent / 2;
        var region = hud.BoardRegion;
        // The close-up's space keeps out from under the score panel, the mini-map and the controls.
        foreach (var panel in new[] { hud.TopBar, hud.MiniMap, hud.BottomBar })
        {
            Assert.False(Overlap(hud.CloseUpClip, panel), $"the close-up's space {hud.CloseUpClip} runs under {panel}");
        }
        Assert.True(Inside(hud.BoardClip, hud.CloseUpClip), $"{hud.CloseUpClip} is outside the board's space {hud.BoardClip}");
        // The zoom's coroutines are stopped first, so that size and position are set by the loops
        // below alone.
        zoom.StopAllCoroutines();
        foreach (var size in new[] { zoom.MaxSize, Zoom.ZoomOutSize, 4.2f, zoom.MinSize })
        {
            // The method takes the amount to subtract from the current size, not the size wanted:
            // going from 5 to 4.2 passes 0.8.
            zoom.zoom(zoom.size - size);
            foreach (var far in new[] { new Vector2(50, 50), new Vector2(-50, 50), new Vector2(50, -50), new Vector2(-50, -50), Vector2.Zero })
            {
                // The pan is set without regard to the board's edges; the camera built from it has
                // to keep the limits.
                zoom.cameraPosition = far;
                var camera = hud.Camera(zoom);
                var topLeft = camera.WorldToScreen(Zoom.BoardCentre - half);
                var bottomRight = camera.WorldToScreen(Zoom.BoardCentre + half);
                // Put together ahead of the assertions so that a failure names the size and pan
                // that caused it.
                var what = $"size {size}, pan {far}: the board spans {topLeft} to {bottomRight} in a region of {region}";
                // From ZoomOutSize upward the view counts as at rest: the scale is BoardFit
                // whatever the size, and the whole board must show whatever the pan. The half unit
                // of slack absorbs rounding.
                if (size >= Zoom.ZoomOutSize)
                {
                    Assert.True(HudLayout.AtRest(zoom), what);
                    Assert.True(topLeft.X >= region.X - 0.5f && topLeft.Y >= region.Y - 0.5f && bottomRight.X <= region.Right + 0.5f && bottomRight.Y <= region.Bottom + 0.5f, what);
                    Assert.Equal(hud.BoardFit, camera.Zoom, 4);
                    continue;
                }
                Assert.False(HudLayout.AtRest(zoom), what);
                // Magnification grows as size shrinks: at half of ZoomOutSize the board is drawn
                // at twice BoardFit. The last argument is the number of decimals compared.
                Assert.Equal(hud.BoardFit * Zoom.ZoomOutSize / size, camera.Zoom, 3);
                // Where the magnified board is larger than its region it covers it: the pan never
                // shows the field beyond the board's edge.
                if (bottomRight.X - topLeft.X >= region.Width)
                {
                    Assert.True(topLeft.X <= region.X + 0.5f && bottomRight.X >= region.Right - 0.5f, what);
                }
                // Each axis is judged by itself. A slightly magnified board can be wider than its
                // region and still less tall, and then nothing is asked of its vertical position.
                if (bottomRight.Y - topLeft.Y >= region.Height)
                {
                    Assert.True(topLeft.Y <= region.Y + 0.5f && bottomRight.Y >= region.Bottom - 0.5f, what);
                }
            }
        }
    }

    /// <summary>
    /// Shared edges count as inside, so a control may sit flush against the window's border.
    /// </summary>
    private static bool Inside(Engine.Drawing.Rect outer, Engine.Drawing.Rect r) =>
        r.X >= outer.X && r.Y >= outer.Y && r.Right <= outer.Right && r.Bottom <= outer.Bottom;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at 100
    /// and one starting at 100 pass as separate.
    /// </summary>
    private static bool Overlap(Engine.Drawing.Rect a, Engine.Drawing.Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
