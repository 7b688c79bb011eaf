using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.Menu;

namespace Stumpora.Tests.Layout;

/// <summary>Details players noticed at some window sizes: each checked at all four.</summary>
[Collection("Store")]
public class ScreenDetailTests
{
    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void Every_team_badge_in_the_menu_shows_its_letters(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, firstVisit: false);
        host.RunFor(1);
        var seen = Seen(host);
        foreach (var team in Teams.All)
        {
            Assert.Contains(seen, t => t.Text.Text == team.Code);
        }
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void The_lucky_roll_lesson_lights_the_button_and_its_whole_caption(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, firstVisit: true);
        var walk = host.CurrentScene!.Find<Mainmenututorial>()!;
        Assert.True(host.RunUntil(() => walk.LuckyRoll.visible && walk.clickable is not null, 10));
        host.RunFor(1);
        var light = walk.clickable!.Value;
        var caption = Seen(host).Where(t => t.Text.Text == "Lucky Roll").OrderBy(t => Vector2.Distance(t.Area.Center, light.Center)).First().Area;
        // The text's box less the air above and below its letters.
        var letters = new Rect(caption.X, caption.Y + (caption.Height * 0.15f), caption.Width, caption.Height * 0.7f);
        Vector2[] corners = [new(letters.X, letters.Y), new(letters.Right, letters.Y), new(letters.X, letters.Bottom), new(letters.Right, letters.Bottom)];
        Assert.True(corners.All(p => InHole(light, p)), $"the light {light} cuts the caption {caption}");
    }

    // The light's cut-out as it is drawn: round round a near-square target, rounded corners round a wide one.
    private static bool InHole(Rect hole, Vector2 p)
    {
        var round = MathF.Abs(hole.Width - hole.Height) <= 0.12f * MathF.Max(hole.Width, hole.Height);
        var r = round ? MathF.Min(hole.Width, hole.Height) / 2 : MathF.Min(hole.Width, hole.Height) / 3;
        var nearest = new Vector2(Math.Clamp(p.X, hole.X + r, hole.Right - r), Math.Clamp(p.Y, hole.Y + r, hole.Bottom - r));
        return Vector2.Distance(nearest, p) <= r;
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void A_private_match_shows_its_intro_and_its_room_code_side_by_side(int width, int height)
    {
        using var host = Start(width, height, MatchScene.Name, firstVisit: false, settings =>
        {
            settings.SetInt(StoredKeys.IsAi, 0);
            settings.SetString(StoredKeys.RoomName, "4821370");
        });
        // The creator of the room, waiting in the match for the friend.
        host.GetService<MatchFlags>().EnterPrivateRoom();
        host.LoadScene(MatchScene.Name);
        host.RunFor(1);
        var seen = Seen(host).Select(t => t.Text.Text).ToList();
        // The intro's facts and the code panel both in view: neither card covers the other.
        Assert.Contains("OVERS", seen);
        Assert.Contains("PRIZE", seen);
        Assert.Contains("ROOM CODE", seen);
        Assert.Contains("Share Code", seen);
    }

    private static List<(Engine.Headless.DrawnText Text, Rect Area)> Seen(GameHost host)
    {
        var canvas = ((HeadlessPlatform)host.Platform).HeadlessCanvas;
        canvas.RecordTexts = true;
        host.RunFrame();
        canvas.RecordTexts = false;
        return LayoutCheck.Visible(canvas);
    }

    private static GameHost Start(int width, int height, string scene, bool firstVisit, Action<Engine.Storage.StoredSettings>? configure = null)
    {
        var platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.StartTutorial, firstVisit ? 0 : 1);
        configure?.Invoke(settings);
        return MatchSession.Start(platform, settings, 3, scene, autoplay: false);
    }
}
