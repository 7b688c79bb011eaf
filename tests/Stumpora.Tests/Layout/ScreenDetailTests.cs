/*
 * Checks particular details of the menu and the match that the general layout check does not ask
 * about, such as which words are in view and whether one element keeps clear of another. Start
 * builds a headless host at a window size, and a test drives the scene's own managers to the
 * screen it needs. Seen then draws one more frame and returns the texts still visible in it, with
 * the area of each. Tests compare those areas with the rectangles of cards and buttons, or look
 * for exact strings. A text missing from Seen may have been covered, clipped away or not drawn at
 * all.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects.Views;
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
            // The whole text must equal the code, so a badge whose letters are covered by its art
            // fails even if the code occurs inside a longer label.
            Assert.Contains(seen, t => t.Text.Text == team.Code);
        }
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void The_lucky_roll_lesson_lights_the_button_and_its_whole_caption(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, firstVisit: true);
        var walk = host.CurrentScene!.Find<Mainmenututorial>()!;
        // The lesson can be visible before its target is known, so both are awaited; the light is
        // read from clickable just below.
        Assert.True(host.RunUntil(() => walk.LuckyRoll.visible && walk.clickable is not null, 10));
        host.RunFor(1);
        var light = walk.clickable!.Value;
        // The words may stand in more than one place on the menu, so the one whose centre is
        // nearest the light is taken as the button's caption.
        var caption = Seen(host).Where(t => t.Text.Text == "Lucky Roll").OrderBy(t => Vector2.Distance(t.Area.Center, light.Center)).First().Area;
        // The text's box less the air above and below its letters.
        var letters = new Rect(caption.X, caption.Y + (caption.Height * 0.15f), caption.Width, caption.Height * 0.7f);
        // The cut-out is convex in both its shapes, so if the four corners are inside, the whole
        // box of letters is.
        Vector2[] corners = [new(letters.X, letters.Y), new(letters.Right, letters.Y), new(letters.X, letters.Bottom), new(letters.Right, letters.Bottom)];
        Assert.True(corners.All(p => InHole(light, p)), $"the light {light} cuts the caption {caption}");
    }

    // The light's cut-out as it is drawn: round round a near-square target, rounded corners round a wide one.
    private static bool InHole(Rect hole, Vector2 p)
    {
        // Near-square means the sides differ by at most 12% of the longer one. 100 x 90 differs by
        // 10, within 12, and is round; 200 x 90 differs by 110, over 24, and gets rounded corners.
        var round = MathF.Abs(hole.Width - hole.Height) <= 0.12f * MathF.Max(hole.Width, hole.Height);
        // The radius is half the shorter side for a round hole and a third for a wide one: 45 for
        // 100 x 90, 30 for 200 x 90. It is never more than half a side, which keeps the lower
        // bound of each clamp below from passing the upper.
        var r = round ? MathF.Min(hole.Width, hole.Height) / 2 : MathF.Min(hole.Width, hole.Height) / 3;
        // Clamping finds the nearest point of the hole shrunk by r, and p is inside when it lies
        // within r of that. In a 200 x 90 hole at the origin, (10, 10) is 28.3 from (30, 30) and
        // inside, while (5, 5) is 35.4 away and outside.
        var nearest = new Vector2(Math.Clamp(p.X, hole.X + r, hole.Right - r), Math.Clamp(p.Y, hole.Y + r, hole.Bottom - r));
        return Vector2.Distance(nearest, p) <= r;
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void A_private_match_shows_its_intro_and_its_room_code_side_by_side(int width, int height)
    {
        // The room's settings go in before the session starts: no computer opponent, and a room
        // name for the code panel to show.
        using var host = Start(width, height, MatchScene.Name, firstVisit: false, settings =>
        {
            settings.SetInt(StoredKeys.IsAi, 0);
            settings.SetString(StoredKeys.RoomName, "4821370");
        });
        // The creator of the room, waiting in the match for the friend.
        host.GetService<MatchFlags>().EnterPrivateRoom();
        // Start has already loaded the match once, before the private room was entered. Loading it
        // again lets the scene begin with that flag set.
        host.LoadScene(MatchScene.Name);
        host.RunFor(1);
        var seen = Seen(host).Select(t => t.Text.Text).ToList();
        // The intro's facts and the code panel both in view: neither card covers the other.
        Assert.Contains("OVERS", seen);
        Assert.Contains("PRIZE", seen);
        Assert.Contains("ROOM CODE", seen);
        Assert.Contains("Share Code", seen);

        // The code panel and its button whole in the window, a 600-pixel one too.
        var size = host.Platform.Canvas.Size;
        // The layout works in canvas units, so it is given the canvas's own size and not the
        // window's width and height, which differ where the canvas is scaled.
        var code = IntroLayout.CodePanel(size);
        Assert.True(code.Y >= 0 && code.Bottom <= size.Y && code.X >= 0 && code.Right <= size.X, $"the code panel {code} runs out of {size}");
        // The creator waits with its own name and team; the friend, not here yet, shows no team.
        var card = Rect.Centered(IntroLayout.CardCentre(size, withCode: true), IntroLayout.CardWidth, IntroLayout.Height(withCode: true));
        // A text belongs to the card when its centre is inside, so one that runs slightly over the
        // card's edge still counts.
        var onCard = Seen(host).Where(t => card.Contains(t.Area.Center)).Select(t => t.Text.Text).ToList();
        var name = PlayerName(host);
        Assert.Contains(name, onCard);
        // Drawn as the name is drawn (a label and its shadow): one team's worth.
        Assert.Equal(onCard.Count(t => t == name), onCard.Count(t => t == Teams.All[0].Name));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 1110)]
    public void Both_players_phrases_at_once_are_read_whole_beside_each_other(int width, int height)
    {
        using var host = Start(width, height, MatchScene.Name, firstVisit: false);
        host.RunFor(2);
        var chat = host.CurrentScene!.Find<Game.MatchEffects.ChatManager>()!;
        // The longest phrase on both sides.
        var longest = ChatContent.Phrases.Select((p, i) => (p, i)).MaxBy(x => x.p.Length);
        // Both phrases are sent without a frame between them, so the two bubbles are up together.
        // The same index goes to player 1 and player 2.
        chat.ChatClickedServer(longest.i, 1);
        chat.ChatClickedServer(longest.i, 2);
        host.RunFor(1);
        // A label's shadow is the same text a pixel lower: one phrase each.
        var phrases = new List<Rect>();
        foreach (var area in Seen(host).Where(t => t.Text.Text == longest.p).Select(t => t.Area))
        {
            // An area within 4 units across and 6 down of one already kept is taken for its shadow
            // and skipped.
            if (!phrases.Any(p => MathF.Abs(p.X - area.X) < 4 && MathF.Abs(p.Y - area.Y) < 6))
            {
                phrases.Add(area);
            }
        }
        // Two bubbles drawn on the same spot would merge into one entry above, so this count
        // catches that as well as a phrase that is missing.
        Assert.Equal(2, phrases.Count);
        // The comparisons are strict, so phrases that only touch at an edge do not count as
        // overlapping.
        Assert.False(phrases[0].X < phrases[1].Right && phrases[1].X < phrases[0].Right && phrases[0].Y < phrases[1].Bottom && phrases[1].Y < phrases[0].Bottom,
            $"the two bubbles' phrases overlap: {phrases[0]} and {phrases[1]}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1110)]
    public void The_muted_list_says_it_is_empty_inside_its_card(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, firstVisit: false);
        var menu = host.CurrentScene!.Find<MainMenuManager>()!;
        host.RunFor(1);
        menu.OnSettingButtonClicked();
        menu.OpenMutedPanel();
        host.RunFor(1);
        // Single demands exactly one Panel among the direct children and throws otherwise, so a
        // second one added to the muted panel breaks this lookup.
        var card = menu.mutedPanel.Element!.Children.Single(c => c is Engine.UI.Panel).WorldRect;
        // The search covers the whole frame and is case-sensitive, so any visible text with these
        // words is held to the card's sides, wherever it was drawn.
        var lines = Seen(host).Where(t => t.Text.Text.Contains("muted", StringComparison.Ordinal) || t.Text.Text.Contains("mutes", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        foreach (var (text, area) in lines)
        {
            Assert.True(area.X >= card.X && area.Right <= card.Right, $"\"{text.Text}\" at {area} runs out of its card {card}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void While_a_private_room_connects_nothing_of_the_card_shows_through(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, firstVisit: false);
        var menu = host.CurrentScene!.Find<MainMenuManager>()!;
        host.RunFor(1);
        menu.OnOpenPrivatePanel();
        host.RunFor(1);
        // Proves that the card's buttons were in view before the loading panel opened; without
        // this, their absence afterwards would say nothing.
        Assert.Contains("Create Room", Seen(host).Select(t => t.Text.Text));
        menu.loadingPrivatePanel.Open(menu);
        host.RunFor(1);
        var seen = Seen(host).Select(t => t.Text.Text).ToList();
        // The heading has to stay, so a screen that simply went blank does not pass.
        Assert.Contains("Private Room", seen);
        Assert.DoesNotContain("Create Room", seen);
        Assert.DoesNotContain("Join Room", seen);
        Assert.DoesNotContain("Room code", seen);
    }

    [Fact]
    public void The_menu_settings_hold_the_volumes_before_their_first_frame_is_drawn()
    {
        // As a screenshot runs, and a window that draws only changed frames: no frame drawn until the last.
        using var host = Start(1280, 720, MainMenuManager.SceneName, firstVisit: false);
        // With drawing off only updates run, so the sliders must get their values from opening the
        // panel or from updates, not from being drawn.
        host.DrawEnabled = false;
        host.CurrentScene!.Add(new MenuPanelOpener("settings"));
        host.RunFor(2);
        var screen = host.CurrentScene!.Find<SettingsScreen>()!;
        var sliders = screen.settingPanel.Element!.Children.Single(c => c is Engine.UI.Panel).Children.OfType<Engine.UI.Slider>().ToList();
        // The order counts: the music slider has to come before the effects slider among the
        // card's children.
        Assert.Equal([screen.musicVolume, screen.effectsVolume], sliders.Select(s => s.Value));
        // A slider never filled in could match a volume of zero by chance, so the music volume
        // must be above it.
        Assert.True(screen.musicVolume > 0);
    }

    [Fact]
    public void The_strength_card_keeps_its_button_clear_of_the_powers()
    {
        using var host = Start(1280, 720, MainMenuManager.SceneName, firstVisit: false);
        var menu = host.CurrentScene!.Find<MainMenuManager>()!;
        host.RunFor(1);
        menu.OnStrengthButtonClicked();
        host.RunFor(1);
        var card = host.CurrentScene!.Find<MenuStore>()!.strengthPanel.Element!.Children.Single(c => c is Engine.UI.Panel);
        var button = card.Children.OfType<Engine.UI.Button>().Single(b => b.Text == "Get More").WorldRect;
        // The rows of powers are told from the card's smaller pictures by width alone. A row of
        // 300 units or less would no longer be checked, so a narrower design needs a new limit
        // here.
        foreach (var row in card.Children.OfType<Engine.UI.UiImage>().Where(i => i.Rect.Width > 300))
        {
            var r = row.WorldRect;
            Assert.False(r.X < button.Right && button.X < r.Right && r.Y < button.Bottom && button.Y < r.Bottom, $"Get More {button} covers a row at {r}");
        }
    }

    [Fact]
    public void The_lucky_die_s_roll_again_face_says_no_prize_this_time()
    {
        using var host = Start(1280, 720, MainMenuManager.SceneName, firstVisit: false);
        var menu = host.CurrentScene!.Find<MainMenuManager>()!;
        var anim = host.CurrentScene!.Find<MainMenuAnimComplete>()!;
        host.RunFor(1);
        menu.luckyRollMainButtonClicked();
        // Rolls until outcome "5" turns up, at most 40 times. The outcome is not forced, so the
        // rolls before it check the words for other faces too.
        for (var i = 0; i < 40 && anim.LastOutcome != "5"; i++)
        {
            // Switched on by hand so that another roll is accepted straight after the last.
            menu.rollButtonInteractable = true;
            menu.OnRollButtonClick();
            Assert.True(host.RunUntil(() => menu.luckyDiceFaceShown >= 0, 20));
            // One more frame after the face appears, so that the result's text is in place before
            // it is read.
            host.RunFrame();
            var seen = Seen(host).Select(t => t.Text.Text).ToList();
            Assert.Contains(LuckyRollFaces.Outcome(anim.LastOutcome!), seen);
            Assert.DoesNotContain(seen, t => t.StartsWith("You won Roll", StringComparison.Ordinal));
            // The close button coming back marks the end of a roll, and the next one must not
            // begin before it.
            Assert.True(host.RunUntil(() => menu.crossButtonLuckyRoll, 20));
        }
        // Fails when 40 rolls never gave "5", as the case this test is about would then have gone
        // unchecked.
        Assert.Equal("5", anim.LastOutcome);
    }

    private static string PlayerName(GameHost host) => host.GetService<Game.Account.DataManagerScriptable>().PlayerData.player_Name;

    /// <summary>
    /// A wide window's right side goes on under the round buttons with the player's record and
    /// powers; where the buttons need the side (a small window) or the menu is a portrait column,
    /// there is none.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void A_wide_menu_shows_the_record_under_its_buttons_and_leads_to_the_store(int width, int height)
    {
        using var host = Start(width, height, MainMenuManager.SceneName, firstVisit: false);
        var record = host.GetService<DataManagerScriptable>().PlayerData;
        // The with expression changes only the balances named here and keeps the rest. The values
        // are picked to be told apart on screen, including a zero and a number of four digits.
        record.Wallet.Restore(record.Wallet.Balances with { Wins = 1, Matches = 3, PlusOne = 7, Shield = 0, Boomerang = 1200 });
        host.RunFor(1);
        // Of the four sizes, 1280 and 1920 are wide and expect the record; 800 and 540 must show
        // neither it nor the button.
        var wide = width >= 1280;
        Assert.Equal(wide, Online.PlayerClicks.IsShown(host, "Get More"));
        var seen = Seen(host).Select(t => t.Text.Text).ToList();
        Assert.Equal(wide, seen.Contains("Your Record"));
        if (!wide)
        {
            return;
        }
        // Each string in the second set must be among the seen texts: 3 matches, 1 win, 1 / 3 as
        // 33.33%, then the three powers. A power at zero is still shown as x0, and 1200 has no
        // separator.
        Assert.Subset(seen.ToHashSet(), new HashSet<string> { "3", "1", "33.33%", "x7", "x0", "x1200" });
        Online.PlayerClicks.Click(host, "Get More");
        host.RunFor(0.7);
        var menu = host.CurrentScene!.Find<MainMenuManager>()!;
        // The menu's own panel is left out, so the store has to be the one other panel open.
        Assert.Equal(["store"], menu.Panels.Where(p => p.IsOpen && p != menu.menuPanel).Select(p => p.Name));
    }

    /// <summary>
    /// Each call runs the host one frame further with recording on for that frame only, so two
    /// calls can see different moments. Unlike LayoutCheck.Frame it accepts a frame without texts.
    /// </summary>
    private static List<(Engine.Headless.DrawnText Text, Rect Area)> Seen(GameHost host)
    {
        var canvas = ((HeadlessPlatform)host.Platform).HeadlessCanvas;
        canvas.RecordTexts = true;
        host.RunFrame();
        canvas.RecordTexts = false;
        return LayoutCheck.Visible(canvas);
    }

    /// <summary>
    /// The configure callback runs after the first-visit flag is written and before the session
    /// starts, so it can override that flag and the scene starts with its values.
    /// </summary>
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
