/*
 * Checks the widgets through the input they receive: most tests add widgets to the harness root,
 * play frames of pointer, key or text input, and compare the widget's state with what its
 * listeners collected. Expected numbers follow from the rectangles given, so changing a rectangle
 * means working out the pointer positions and results again. The last two tests run a UI layer
 * inside a hosted scene instead, with scripted platform input. Word wrapping is tested directly on
 * a headless canvas.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;

namespace Stumpora.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no widget, focus or held pointer
    /// carries over from one test to another.
    /// </summary>
    private readonly UiHarness _ui = new();

    [Fact]
    public void A_slider_follows_press_and_drag_clamped_to_its_range()
    {
        // Knob radius 20: the track runs from x 120 to 420.
        var slider = _ui.Root.Add(new Slider(new Rect(100, 100, 340, 40)));
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The press at x 270 gives (270 - 120) / 300 = 0.5. The drag ends far beyond 420, which
        // must clamp to 1 rather than run over.
        _ui.Drag(new Vector2(270, 120), new Vector2(900, 130));
        Assert.Equal(0.5f, values[0], 3);
        Assert.Equal(1f, slider.Value);

        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(0.25f, slider.Value);
        // x 0 lies left of the slider's rectangle, which starts at 100, so this click must not
        // move the knob to the near end.
        _ui.Click(0, 120);
        Assert.Equal(0.25f, slider.Value);
        slider.interactable = false;
        // This point is on the track's start and would set 0 if the slider were still
        // interactable.
        _ui.Click(120, 120);
        Assert.Equal(0.25f, slider.Value);
        // The last reported value is still the 1 from the drag: neither the silent set nor the two
        // clicks after it notified anyone.
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        var toggle = _ui.Root.Add(new Toggle(new Rect(0, 0, 80, 40)));
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        _ui.Click(10, 10);
        _ui.Click(10, 10);
        toggle.SetIsOnWithoutNotify(true);
        // The toggle starts off, so two clicks report true and then false. The silent set that
        // follows changes isOn but adds no third entry.
        Assert.Equal([true, false], seen);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void An_input_field_takes_typing_after_a_click_and_gives_it_up_after_a_click_elsewhere()
    {
        var field = _ui.Root.Add(new InputField(new Rect(0, 0, 300, 60), "E-mail") { MaxLength = 5 });
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        _ui.Type("ignored");
        Assert.Equal("", field.Text);
        _ui.Click(10, 10);
        Assert.True(field.IsFocused);
        // The tab is dropped, leaving "abc". The next typing has room for two more characters
        // under MaxLength 5, so "dé" goes in and the "f" is cut off.
        _ui.Type("ab\tc");
        _ui.Type("déf");
        Assert.Equal("abcdé", field.Text);
        _ui.Press(Key.Backspace);
        Assert.Equal("abcd", field.Text);
        _ui.Click(400, 400);
        Assert.False(field.IsFocused);
        // Editing ends once, with the text as it stood when focus was lost; backspace and typing
        // do not report an end.
        Assert.Equal(["abcd"], ended);
        _ui.Type("x");
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void Enter_submits_a_field_and_escape_leaves_it_and_hotkeys_wait_meanwhile()
    {
        var field = _ui.Root.Add(new InputField(new Rect(0, 0, 300, 60)));
        var die = _ui.Root.Add(new Button(new Rect(0, 100, 100, 100)));
        die.Hotkeys.Add(Key.Space);
        var rolls = 0;
        die.onClick.AddListener(() => rolls++);
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);

        field.Select();
        // The space arrives both as a key and as typed text in one frame, as on a real keyboard.
        // The focused field takes the text, and the button's hotkey must not fire.
        _ui.Input.Keys.Add(Key.Space);
        _ui.Type("go ");
        _ui.Press(Key.Enter);
        Assert.Equal(["go "], submitted);
        Assert.Equal(0, rolls);
        Assert.False(field.IsFocused);

        // Enter took the focus away, so the same key now reaches the button.
        _ui.Press(Key.Space);
        Assert.Equal(1, rolls);
        field.Select();
        _ui.Press(Key.Escape);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_password_shows_only_its_mask_and_an_empty_field_its_placeholder()
    {
        var canvas = new RecordingCanvas();
        var field = _ui.Root.Add(new InputField(new Rect(0, 0, 300, 60), "Password") { IsPassword = true });
        _ui.Root.Draw(canvas);
        Assert.Contains("Password", canvas.Texts);
        field.Text = "s3cret";
        // Drops the placeholder recorded by the first draw; otherwise the check that "Password" is
        // absent would fail on old text.
        canvas.Texts.Clear();
        _ui.Root.Draw(canvas);
        Assert.Equal("******", field.Shown);
        Assert.Contains("******", canvas.Texts);
        Assert.DoesNotContain(canvas.Texts, t => t.Contains("s3cret", StringComparison.Ordinal) || t.Contains("Password", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_goes_to_the_top_most_handler_and_a_modal_popup_holds_back_the_hotkeys_below()
    {
        var log = new List<string>();
        var menu = _ui.Root.Add(new Panel(new Rect(0, 0, 540, 1110)) { EscapeAction = () => log.Add("menu back") });
        var play = menu.Add(new Button(new Rect(0, 0, 100, 100)));
        play.Hotkeys.Add(Key.Space);
        play.onClick.AddListener(() => log.Add("play"));
        var popup = _ui.Root.Add(new Panel(new Rect(50, 50, 400, 400)) { modal = true });
        popup.EscapeAction = () =>
        {
            log.Add("close popup");
            popup.SetActive(false);
        };

        // The same two keys are played twice. With the popup open, Space is held back and Escape
        // closes the popup; once it is inactive, Space reaches the play button and Escape reaches
        // the menu.
        _ui.Press(Key.Space);
        _ui.Press(Key.Escape);
        _ui.Press(Key.Space);
        _ui.Press(Key.Escape);
        Assert.Equal(["close popup", "play", "menu back"], log);
    }

    [Fact]
    public void Items_scrolled_out_of_a_list_cannot_be_clicked_until_scrolled_back()
    {
        // A button under the list's lower edge, drawn before the list: without clipping the
        // list's hidden items would take its clicks.
        var below = _ui.Root.Add(new Button(new Rect(0, 400, 540, 400)));
        var belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        var list = _ui.Root.Add(new ScrollView(new Rect(0, 100, 540, 300)));
        var clicks = new int[10];
        for (var i = 0; i < 10; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable among its closures, so
            // after the loop each would see i as 10 and index past the array.
            var index = i;
            list.Content.Add(new Button(new Rect(0, i * 100, 540, 90))).onClick.AddListener(() => clicks[index]++);
        }
        // The last button ends at 9 * 100 + 90 = 990, and 990 less the viewport height of 300
        // leaves 690.
        Assert.Equal(690, list.MaxScroll);

        // Item 5 is drawn at y 600 to 690, outside the viewport (100 to 400).
        _ui.Click(20, 610);
        Assert.Equal(0, clicks[5]);
        Assert.Equal(1, belowClicks);

        // The pointer is placed over the list before the wheel turns. A negative wheel value
        // scrolls towards the later items.
        _ui.Input.PointerPosition = new Vector2(20, 200);
        _ui.Input.Wheel = -5;
        _ui.Frame();
        Assert.Equal(300, list.ScrollOffset);
        // With an offset of 300, item 5 is at 100 + 500 - 300 = 300 to 390, inside the viewport,
        // so y 310 hits it.
        _ui.Click(20, 310);
        Assert.Equal(1, clicks[5]);

        // Both large turns overshoot, so the offset must stop at MaxScroll and at 0.
        _ui.Input.Wheel = -50;
        _ui.Frame();
        Assert.Equal(690, list.ScrollOffset);
        _ui.Input.Wheel = 50;
        _ui.Frame();
        Assert.Equal(0, list.ScrollOffset);
    }

    [Fact]
    public void A_drag_that_starts_on_a_list_button_scrolls_instead_of_clicking()
    {
        var list = _ui.Root.Add(new ScrollView(new Rect(0, 0, 540, 300)));
        var clicks = 0;
        for (var i = 0; i < 6; i++)
        {
            list.Content.Add(new Button(new Rect(0, i * 100, 540, 90))).onClick.AddListener(() => clicks++);
        }
        // The press lands on item 2 (y 200 to 290). Moving up 120 units should scroll by about as
        // much, and the range leaves 5 units either way.
        _ui.Drag(new Vector2(100, 250), new Vector2(100, 130));
        Assert.Equal(0, clicks);
        Assert.InRange(list.ScrollOffset, 115, 125);
        // The list is scrolled by about 120, so y 20 is about 140 in the content, on item 1. The
        // earlier drag must not block a later click.
        _ui.Click(100, 20);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_snapping_list_settles_on_the_nearest_item_and_reports_it()
    {
        var list = _ui.Root.Add(new ScrollView(new Rect(0, 0, 540, 200)) { SnapToItems = true });
        for (var i = 0; i < 8; i++)
        {
            list.Content.Add(new Panel(new Rect(0, i * 100, 540, 100)));
        }
        var snapped = new List<int>();
        list.onItemSnapped.AddListener(snapped.Add);

        // A slow drag of 140 units, held still before letting go: no flick, so it settles on item 1.
        _ui.Drag(new Vector2(100, 180), new Vector2(100, 40), steps: 30, hold: 3);
        // 120 frames of 1/60 second give the list two seconds to settle: 140 is nearer to 100 than
        // to 200.
        for (var i = 0; i < 120; i++)
        {
            _ui.Frame();
        }
        Assert.Equal(100, list.ScrollOffset);
        Assert.Equal([1], snapped);

        // The wheel moves the list on from item 1, and it must again come to rest exactly on an
        // item, reporting only the new one.
        _ui.Input.PointerPosition = new Vector2(100, 100);
        _ui.Input.Wheel = -1;
        _ui.Frame();
        for (var i = 0; i < 120; i++)
        {
            _ui.Frame();
        }
        Assert.Equal(200, list.ScrollOffset);
        Assert.Equal([1, 2], snapped);
    }

    [Fact]
    public void Word_wrap_keeps_every_line_within_the_width()
    {
        var canvas = new HeadlessCanvas(new Vector2(540, 1110));
        const string text = "Landing on the other piece knocks it out\nBox fifty gives a free hit supercalifragilisticexpialidocious";
        var lines = TextLayout.Wrap(canvas, text, 20, 220);
        Assert.All(lines, l => Assert.True(canvas.MeasureText(l, 20).X <= 220, l));
        // Spaces and line breaks are ignored on both sides, so every other character must survive
        // in order. Together with the width check, this means a word too wide for a line has to be
        // split without losing letters.
        Assert.Equal(text.Replace("\n", " ", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
        Assert.Equal("Landing on the other", lines[0]);
        Assert.Contains("piece knocks it out", lines);
    }

    [Fact]
    public void A_layer_in_a_scene_clicks_once_per_click_and_draws()
    {
        var platform = new HeadlessPlatform();
        var clicks = 0;
        var scenes = new SceneCatalog().Register("MainMenu", scene =>
        {
            var layer = scene.Add(new UiLayer());
            layer.Root.Add(new Button(new Rect(100, 100, 200, 80), "Play")).onClick.AddListener(() => clicks++);
        });
        using var host = new GameHost(platform, scenes, 3);
        host.LoadScene("MainMenu");
        platform.ScriptedInput.Click(new Vector2(150, 120));
        // Half a second covers many frames, so a click that was repeated in later frames would
        // push the count above 1.
        host.RunFor(0.5);
        Assert.Equal(1, clicks);
        // A stopped game clock must not stop the UI, as on a pause screen.
        host.Time.TimeScale = 0;
        platform.ScriptedInput.Click(new Vector2(150, 120));
        host.RunFrame();
        Assert.Equal(2, clicks);
        Assert.True(((HeadlessCanvas)platform.Canvas).DrawCalls > 0);
    }
    [Fact]
    public void A_layer_of_a_run_without_presentation_still_takes_keys_and_clicks()
    {
        var platform = new HeadlessPlatform();
        var clicks = 0;
        var escapes = 0;
        var scenes = new SceneCatalog().Register("MainMenu", scene =>
        {
            var layer = scene.Add(new UiLayer());
            var panel = layer.Root.Add(new Panel(new Rect(0, 0, 400, 400)) { EscapeAction = () => escapes++ });
            panel.Add(new Button(new Rect(100, 100, 200, 80), "Play")).onClick.AddListener(() => clicks++);
        });
        // With presentation off, input must still reach the layer, so the test checks one key and
        // one click, each in a single frame.
        using var host = new GameHost(platform, scenes, 3) { Presentation = false };
        host.LoadScene("MainMenu");
        host.RunFor(0.5);
        platform.ScriptedInput.Press(Key.Escape);
        host.RunFrame();
        Assert.Equal(1, escapes);
        platform.ScriptedInput.Click(new Vector2(150, 120));
        host.RunFrame();
        Assert.Equal(1, clicks);
    }
}
