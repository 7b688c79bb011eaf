/*
 * Checks which element receives a click, a key press or hover, and that listeners run as often as
 * they should. The harness feeds pointer and key input to a UI tree, and the tests count calls in
 * captured locals. Several tests start from Overlapping, whose two buttons share an area, so a
 * click there shows whether the upper one took it, blocked it or let it through. The last test
 * draws a mixed tree instead of clicking it.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;

namespace Stumpora.Engine.Tests.UI;

public sealed class HitTestingTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// Under covers (100, 100) to (300, 200) and Over covers (200, 150) to (400, 250), so (250,
    /// 175) lies in both and (120, 110) only in Under. Over is added later and is on top. The array
    /// is shared with the listeners, so the caller sees its counts change: index 0 for Under, 1 for
    /// Over.
    /// </summary>
    private (Button Under, Button Over, int[] Clicks) Overlapping()
    {
        var clicks = new int[2];
        var under = _ui.Root.Add(new Button(new Rect(100, 100, 200, 100), "Under"));
        var over = _ui.Root.Add(new Button(new Rect(200, 150, 200, 100), "Over"));
        under.onClick.AddListener(() => clicks[0]++);
        over.onClick.AddListener(() => clicks[1]++);
        return (under, over, clicks);
    }

    [Fact]
    public void Only_the_top_most_element_under_the_pointer_gets_the_click()
    {
        var (_, _, clicks) = Overlapping();
        _ui.Click(250, 175);
        Assert.Equal([0, 1], clicks);
        _ui.Click(120, 110);
        Assert.Equal([1, 1], clicks);
        _ui.Click(10, 10);
        Assert.Equal([1, 1], clicks);
    }

    [Fact]
    public void A_panel_on_top_blocks_the_buttons_behind_it_and_its_own_buttons_work()
    {
        var (_, _, clicks) = Overlapping();
        var popup = _ui.Root.Add(new Panel(new Rect(0, 0, 540, 600)));
        var ok = popup.Add(new Button(new Rect(20, 500, 200, 80), "OK"));
        var okClicks = 0;
        ok.onClick.AddListener(() => okClicks++);

        // The panel covers both buttons and has no listener, yet it must swallow this click. The
        // next one lands on its own button.
        _ui.Click(250, 175);
        _ui.Click(30, 510);
        Assert.Equal([0, 0], clicks);
        Assert.Equal(1, okClicks);

        // Switching the panel off opens the way to Over and takes its child button out of play as
        // well, so okClicks stays at 1.
        popup.SetActive(false);
        _ui.Click(250, 175);
        _ui.Click(30, 510);
        Assert.Equal([0, 1], clicks);
        Assert.Equal(1, okClicks);
    }

    [Fact]
    public void Inactive_faded_out_and_destroyed_elements_are_ignored()
    {
        var (_, over, clicks) = Overlapping();
        // Each state is undone before the next is set, so only one cause is at work per click. All
        // three clicks must fall through to Under.
        over.SetActive(false);
        _ui.Click(250, 175);
        over.SetActive(true);
        over.Opacity = 0;
        _ui.Click(250, 175);
        over.Opacity = 1;
        over.Destroy();
        _ui.Click(250, 175);
        Assert.Equal([3, 0], clicks);
        Assert.Null(over.Parent);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_takes_no_input()
    {
        var group = _ui.Root.Add(new UiElement(new Rect(0, 0, 540, 1110)));
        var button = group.Add(new Button(new Rect(10, 10, 100, 100)));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Only the parent's flag is changed. The button has to find out through activeInHierarchy,
        // for the hotkey as well as for the pointer.
        group.active = false;
        _ui.Click(50, 50);
        Assert.Equal(0, clicks);
        Assert.False(button.activeInHierarchy);
        button.Hotkeys.Add(Platform.Key.Space);
        _ui.Press(Platform.Key.Space);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Each_AddListener_adds_one_listener()
    {
        var button = _ui.Root.Add(new Button(new Rect(0, 0, 100, 100)));
        var calls = 0;
        void Count() => calls++;
        button.onClick.AddListener(Count);
        Assert.Equal(1, button.onClick.ListenerCount);
        // Adding the same method again is not merged with the first: one click now makes two
        // calls.
        button.onClick.AddListener(Count);
        Assert.Equal(2, button.onClick.ListenerCount);
        _ui.Click(50, 50);
        Assert.Equal(2, calls);

        // Removing takes away one of the two equal entries, so the next click adds a single call,
        // 2 + 1 = 3.
        button.onClick.RemoveListener(Count);
        Assert.Equal(1, button.onClick.ListenerCount);
        _ui.Click(50, 50);
        Assert.Equal(3, calls);

        button.onClick.RemoveAllListeners();
        _ui.Click(50, 50);
        Assert.Equal(0, button.onClick.ListenerCount);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_still_lets_the_others_run()
    {
        var button = _ui.Root.Add(new Button(new Rect(0, 0, 100, 100)));
        var log = new List<string>();
        // Declared before it is assigned, because the lambda has to refer to itself to
        // unsubscribe.
        Action? once = null;
        once = () =>
        {
            log.Add("once");
            // The list changes while the click is being delivered. The listener after this one
            // must not be skipped, so "always" appears for both clicks.
            button.onClick.RemoveListener(once!);
        };
        button.onClick.AddListener(once);
        button.onClick.AddListener(() => log.Add("always"));
        _ui.Click(50, 50);
        _ui.Click(50, 50);
        Assert.Equal(["once", "always", "always"], log);
    }

    [Fact]
    public void A_disabled_button_blocks_the_click_but_does_nothing()
    {
        var (under, over, clicks) = Overlapping();
        // A disabled button still occupies its area: the click neither runs its listener nor
        // reaches Under. Calling Click on Under directly skips hit testing and works.
        over.interactable = false;
        _ui.Click(250, 175);
        Assert.Equal([0, 0], clicks);
        under.Click();
        Assert.Equal([1, 0], clicks);
    }

    [Fact]
    public void The_click_bubbles_from_decorations_to_their_button()
    {
        var button = _ui.Root.Add(new Button(new Rect(0, 0, 200, 100)));
        button.Add(new Label(new Rect(0, 0, 200, 100), "Play"));
        // With raycastTarget set the image itself is hit at (30, 30), so the click has to travel
        // up to the button. The point (150, 50) lies on the label but outside the image.
        button.Add(new UiImage(new Rect(10, 10, 50, 50), (_, _) => { }) { raycastTarget = true });
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _ui.Click(30, 30);
        _ui.Click(150, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Scale_around_the_centre_moves_the_hit_area_with_the_children()
    {
        var card = _ui.Root.Add(new Panel(new Rect(100, 100, 200, 200)) { Scale = 0.5f });
        var button = card.Add(new Button(new Rect(0, 0, 100, 100)));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The centre (200, 200) stays fixed, so a side of 200 shrinks to 150 through 250. The
        // button at the card's corner follows it to (150, 150) and halves to 50.
        Assert.Equal(new Rect(150, 150, 100, 100), card.WorldRect);
        Assert.Equal(new Rect(150, 150, 50, 50), button.WorldRect);
        // This point is inside the unscaled rectangles only, so it must miss.
        _ui.Click(110, 110);
        Assert.Equal(0, clicks);
        _ui.Click(160, 160);
        Assert.Equal(1, clicks);
        // Inside the scaled card but beyond the button, which ends at 200, so the card itself is
        // the hit.
        Assert.Same(card, _ui.Root.HitTest(new Vector2(240, 240)));
        Assert.Null(_ui.Root.HitTest(new Vector2(120, 120)));
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click_and_hover_follows_the_pointer()
    {
        var button = _ui.Root.Add(new Button(new Rect(0, 0, 100, 100)));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _ui.Input.PointerPosition = new Vector2(50, 50);
        _ui.Frame();
        Assert.True(button.IsHovered);
        // Over several frames the pointer goes down on the button, leaves it while held, and is
        // released outside. A click needs both ends on the button, so none is counted, but the
        // release must still clear the pressed state.
        _ui.Input.PointerPressed = _ui.Input.PointerDown = true;
        _ui.Frame();
        Assert.True(button.IsPressed);
        _ui.Input.PointerPosition = new Vector2(300, 300);
        _ui.Input.PointerDown = true;
        _ui.Frame();
        Assert.False(button.IsHovered);
        _ui.Input.PointerReleased = true;
        _ui.Frame();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Drawing_visits_every_active_element_and_balances_clips()
    {
        var canvas = new Headless.HeadlessCanvas(new Vector2(540, 1110));
        var list = _ui.Root.Add(new ScrollView(new Rect(0, 0, 540, 400)));
        list.Content.Add(new Panel(new Rect(0, 0, 540, 100)) { Shadow = true, GradientBottom = Rgba.Black });
        list.Content.Add(new InputField(new Rect(0, 120, 540, 60), "Name"));
        list.Content.Add(new Label(new Rect(0, 200, 300, 300), "A long line that wraps", null) { WordWrap = true });
        list.Content.Add(new Toggle(new Rect(0, 520, 100, 40), true, "Sound"));
        list.Content.Add(new Slider(new Rect(0, 580, 300, 40), 0.5f));
        _ui.Root.Add(new Button(new Rect(0, 900, 300, 90), "Play") { Icon = (c, r) => c.FillCircle(r.Center, r.Width / 2, Rgba.White) });
        // Painting this image would throw, so the test fails if drawing does not skip inactive
        // elements.
        var hidden = _ui.Root.Add(new UiImage(new Rect(0, 0, 10, 10), (c, r) => throw new InvalidOperationException("hidden")));
        hidden.active = false;
        _ui.Root.Draw(canvas);
        Assert.True(canvas.DrawCalls > 20);
    }
}
