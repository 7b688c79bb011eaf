/*
 * Plays a seeded headless match on autoplay for each window size and checks that the tutorial's
 * spotlight frames the part each lesson explains. The lessons are awaited in array order on a
 * single running match, so one that came and went before its turn would be missed. Light and part
 * are compared as rectangles on the canvas.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects.Views;
using Stumpora.Tests.Layout;

namespace Stumpora.Tests.Tutorial;

public class LessonHighlightTests
{
    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void Each_lesson_lights_the_part_it_explains_inside_the_window(int width, int height)
    {
        var platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.Tutorial, 1);
        using var host = MatchSession.Start(platform, settings, 3, MatchScene.Name, autoplay: true);
        var scene = host.CurrentScene!;
        var tutorial = scene.Find<NewTutorialManager>()!;
        var view = scene.Find<TutorialView>()!;
        var canvas = platform.Canvas.Size;
        var lessons = new[]
        {
            (TutorialPanel.Overs, TutorialTarget.OversPanel), (TutorialPanel.Score, TutorialTarget.ScorePanel),
            (TutorialPanel.Life, TutorialTarget.LifePanel), (TutorialPanel.Power, TutorialTarget.PowerPanel),
            (TutorialPanel.Dice, TutorialTarget.DiceRollButton),
        };
        foreach (var (lesson, target) in lessons)
        {
            Assert.True(host.RunUntil(() => tutorial.panels[lesson] is { visible: true, slide: >= 1 }, 600), lesson + " never showed");
            host.RunFor(0.6);
            var light = tutorial.startingPanel;
            // Both sides of the light are scaled by the stage width, so a size of (0.5, 0.5) makes
            // a square half that width on each side, centred on the light's position.
            var hole = Rect.Centered(light.position, light.size.X * Stage.Portrait.X, light.size.Y * Stage.Portrait.X);
            var part = view.TargetRect(target);
            Assert.True(Near(hole, part), $"{lesson}: the light {hole} does not fit the part {part}");
            Assert.True(hole.X >= 0 && hole.Y >= 0 && hole.Right <= canvas.X && hole.Bottom <= canvas.Y, $"{lesson}: the light {hole} runs off the window {canvas}");
        }
    }

    /// <summary>
    /// Position and size must each differ by less than 1, so an offset of 0.9 passes and one of
    /// exactly 1 fails.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.Width - b.Width) < 1 && MathF.Abs(a.Height - b.Height) < 1;
}
