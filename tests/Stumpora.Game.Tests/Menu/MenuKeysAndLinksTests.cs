/*
 * Drives the main menu by scripted keys and clicks and checks which panel is open afterwards. Each
 * test builds its own harness; those that need free input first call AdGone, because a showing ad
 * would take the key. Click and Find work on the live element tree, so a click goes through the
 * same input path as a player's.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;

namespace Stumpora.Game.Tests.Menu;

public sealed class MenuKeysAndLinksTests
{
    [Fact]
    public void Esc_opens_the_settings_and_esc_closes_them_again()
    {
        using var m = new MenuHarness();
        var input = ((HeadlessPlatform)m.Host.Platform).ScriptedInput;
        AdGone(m);
        input.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.True(m.Menu.settingPanel.IsOpen);
        input.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.False(m.Menu.settingPanel.IsOpen);
    }

    [Fact]
    public void Esc_leaves_the_first_visit_walk_through_alone_as_the_gear_does()
    {
        // Deleting the key undoes the harness default and makes this a first visit, so the
        // walk-through exists in the scene.
        using var m = new MenuHarness(settings: s => s.DeleteKey(StoredKeys.StartTutorial));
        var walk = m.Host.CurrentScene!.Find<Mainmenututorial>()!;
        // Esc is pressed only once the walk-through is blocking; an earlier press would not test
        // the block.
        Assert.True(m.RunUntil(() => walk.blocking, 10));
        ((HeadlessPlatform)m.Host.Platform).ScriptedInput.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.False(m.Menu.settingPanel.IsOpen);
    }

    [Fact]
    public void The_privacy_policy_without_a_browser_shows_its_address_with_a_copy_button()
    {
        using var m = new MenuHarness();
        var platform = (HeadlessPlatform)m.Host.Platform;
        // With no handler for links, the menu has to fall back to showing the address.
        platform.UrlHandler = false;
        var root = m.Host.CurrentScene!.Find<UiLayer>()!.Root;
        AdGone(m);
        platform.ScriptedInput.Press(Key.Escape);
        // A second for the settings panel to settle, since the click aims at where the button is
        // at that moment.
        m.Host.RunFor(1);
        Click(m, Find<Button>(root, b => b.Text == "Privacy Policy"));

        var address = Find<Label>(root, l => l.Text.EndsWith("/privacy-policy.php", StringComparison.Ordinal));
        Assert.True(address.activeInHierarchy, "no address shown for the link that did not open");
        Click(m, Find<Button>(root, b => b.Text == AddressPanel.CopyText));
        Assert.Equal(address.Text, platform.Clipboard);
        Assert.True(Find<Button>(root, b => b.Text == AddressPanel.CopiedText).activeInHierarchy);
        // Two layers are open here, the address over the settings; one Esc may close only the
        // upper one.
        platform.ScriptedInput.Press(Key.Escape);
        m.Host.RunFrame();
        Assert.False(address.activeInHierarchy);
        Assert.True(m.Menu.settingPanel.IsOpen, "Esc closed more than the address");
    }

    [Fact]
    public void The_tournament_panel_says_tournaments_are_coming_and_leads_to_the_leaderboard()
    {
        using var m = new MenuHarness();
        var root = m.Host.CurrentScene!.Find<UiLayer>()!.Root;
        AdGone(m);
        m.Menu.OnOpenTournamnetPanel();
        m.Host.RunFor(1);
        Assert.True(Find<Label>(root, l => l.Text == "Coming in a future update").activeInHierarchy);
        Click(m, Find<Button>(root, b => b.Text == "Leaderboard" && b.activeInHierarchy));
        m.Host.RunFor(1);
        Assert.False(m.Menu.tournamentPanel.IsOpen);
        Assert.True(m.Menu.leaderboardPanel.IsOpen);
    }

    // Every second visit to the menu in a run opens with a full-screen ad, which takes every key.
    private static void AdGone(MenuHarness m)
    {
        // Gives an ad time to appear. Without this the wait below could pass at once, before the
        // ad is up. A null ads object also counts as gone.
        m.Host.RunFor(1);
        Assert.True(m.RunUntil(() => m.Menu.ads is not { IsShowing: true }, 60));
    }

    /// <summary>
    /// Presses the centre of the element's rectangle and runs the frame that handles it. Visibility
    /// is not checked, so callers filter on activeInHierarchy where a hidden element may share the
    /// text.
    /// </summary>
    private static void Click(MenuHarness m, UiElement element)
    {
        ((HeadlessPlatform)m.Host.Platform).ScriptedInput.Click(element.WorldRect.Center);
        m.Host.RunFrame();
    }

    private static T Find<T>(UiElement root, Func<T, bool> match)
        where T : UiElement =>
        Walk(root).OfType<T>().First(match);

    /// <summary>
    /// Yields a parent before its children, depth first, so Find returns the earliest match in tree
    /// order and throws when there is none.
    /// </summary>
    private static IEnumerable<UiElement> Walk(UiElement e) => e.Children.SelectMany(Walk).Prepend(e);
}
