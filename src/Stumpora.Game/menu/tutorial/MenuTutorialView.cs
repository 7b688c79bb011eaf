/*
 * Puts the how-to-play viewer, the walk-through drawing and a click blocker on the menu's UI root.
 * Start builds them once, in that order; Update then copies the viewer's flags into the elements
 * and keeps the walk-through in front. The view holds no tutorial state of its own: its buttons
 * call TutorialManager, and its drawing callbacks read TutorialManager and Mainmenututorial each
 * time they run.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.Menu;

/// <summary>
/// Draws the menu's walk-through (the spotlight and its explanations) and the how-to-play viewer,
/// on top of the menu's own interface so that its clicks go through the same layer.
/// </summary>
public sealed class MenuTutorialView : Behaviour
{
    [Resolved] private UiLayer _uiLayer { get; set; } = null!;
    [Resolved] private Mainmenututorial _tutorial { get; set; } = null!;
    [Resolved] private TutorialManager _viewer { get; set; } = null!;

    private UiElement _viewerRoot = null!;
    private Button _next = null!;
    private Button _back = null!;
    private UiElement _walk = null!;
    private UiElement _blocker = null!;

    protected override void Start()
    {
        var root = _uiLayer.Root;
        var size = Stage.Portrait;
        var howTo = new Button(Rect.Centered(MenuTargets.HowToPlayButton, 36, 36), "?", ButtonStyle.Secondary) { Radius = 18, TextSize = 20 };
        howTo.onClick.AddListener(_viewer.OpenTutorial);
        root.Add(howTo).Block(canvas => new Vector2(canvas.X - 384, 32));
        BuildViewer(root, size);
        _walk = root.Add(new UiImage(new Rect(0, 0, size.X, size.Y), (c, r) => DrawWalkThrough(c)).Fill());
        // Not modal, because TutorialBlocker refuses points inside the highlighted control and
        // those clicks must reach the menu below. It is added after the drawing, so it ends up as
        // the root's last child, which Update relies on.
        _blocker = root.Add(new TutorialBlocker(new Rect(0, 0, size.X, size.Y), _tutorial) { raycastTarget = true, modal = false }.Fill());
    }

    protected override void Update()
    {
        // The viewer's state is polled here, so opening, paging or closing it needs no call back
        // into this view.
        _viewerRoot.active = _viewer.videoPlayer;
        _back.active = _viewer.Backbutton;
        _next.Text = _viewer.next;
        // A panel opened during the walk-through (the lucky roll) comes to the top: the lesson's
        // light and boxes go back above it, so they never show under a panel. Once the script has
        // shown its last box, a panel that opens (a notice) stays on top, where its buttons take clicks.
        if (_tutorial.walking && _blocker.Parent is { } root && !ReferenceEquals(root.Children[^1], _blocker))
        {
            // The order matters: the blocker goes last, so the test above is false on the next
            // pass and the two are not moved again until something else is added on top.
            _walk.SetAsLastSibling();
            _blocker.SetAsLastSibling();
        }
    }

    private void BuildViewer(UiElement root, Vector2 size)
    {
        // Starts inactive and is shown by Update once OpenTutorial sets videoPlayer. Escape runs
        // the same SkipVideo as the Skip button, so both leave the viewer in the same state.
        _viewerRoot = root.Add(new UiElement(new Rect(0, 0, size.X, size.Y)) { raycastTarget = true, modal = true, active = false, EscapeAction = _viewer.SkipVideo }.Fill());
        _viewerRoot.Add(new UiImage(new Rect(0, 0, size.X, size.Y), (c, r) => c.FillRect(r, Rgba.Hex(0x050A18).WithAlpha(0.8f))) { raycastTarget = true }.Fill());
        var card = _viewerRoot.Add(new Panel(Rect.Centered(size / 2, 500, 640)) { Color = Palette.PanelLight, GradientBottom = Palette.Panel, BorderColor = Palette.PanelStroke, Radius = 28, Shadow = true }.Centre(34));
        card.Add(new UiImage(new Rect(0, 0, 500, 640), (c, r) =>
        {
            // Read inside the callback, not captured at build time, so a page change shows at the
            // next draw without rebuilding the card.
            var clip = _viewer.videoClip[_viewer.currentNo];
            Paint.LabelCentered(c, "How to play", new Vector2(r.Center.X, r.Y + 34), 28, Palette.Gold);
            _viewer.DrawClip(c, new Rect(r.X + 30, r.Y + 70, r.Width - 60, 300));
            Paint.LabelCentered(c, clip.Title, new Vector2(r.Center.X, r.Y + 400), 26, Rgba.White);
            var lines = TextLayout.Wrap(c, clip.Caption, 20, r.Width - 70);
            for (var i = 0; i < lines.Count; i++)
            {
                // Caption rows are centred at 440, 466 and 492 from the card's top; a fourth at
                // 518 would run into the dots at 530, so keep captions to three lines.
                Paint.LabelCentered(c, lines[i], new Vector2(r.Center.X, r.Y + 440 + (i * 26)), 20, Palette.TextDim);
            }
            var dots = _viewer.Dots;
            for (var i = 0; i < dots.Count; i++)
            {
                // Centres the row of dots whatever the clip count, 22 units apart: three dots sit
                // at -22, 0 and 22 from the middle, four at -33, -11, 11 and 33.
                c.FillCircle(new Vector2(r.Center.X + ((i - ((dots.Count - 1) / 2f)) * 22), r.Y + 530), 6, dots[i]);
            }
        }));
        // The three buttons fill the 500-wide card: margins of 30, widths of 130 and gaps of 25.
        // Back and Next are kept in fields because Update changes them.
        _back = card.Add(MenuWidgets.TextButton(new Rect(30, 560, 130, 56), "Back", _viewer.PreviousVideo, ButtonStyle.Secondary, 22));
        card.Add(MenuWidgets.TextButton(new Rect(185, 560, 130, 56), "Skip", _viewer.SkipVideo, ButtonStyle.Secondary, 22));
        _next = card.Add(MenuWidgets.TextButton(new Rect(340, 560, 130, 56), "Next", _viewer.NextVideo, ButtonStyle.Primary, 22));
    }

    private void DrawWalkThrough(ICanvas c)
    {
        var light = _tutorial.Highlighter;
        if (light.visible && light.opacity > 0)
        {
            Spotlight(c, light);
        }
        Explain(c, _tutorial.LuckyRoll, MainMenuScreen.ExplanationAt(c.Size, lucky: true), "Lucky Roll", "Tap the lucky die: it rolls for free coins and powers.");
        // Both match texts share one spot and depend on MainGame being visible as well as on their
        // own panel; the lucky roll text depends on its panel alone.
        if (_tutorial.MainGame.visible)
        {
            var at = MainMenuScreen.ExplanationAt(c.Size, lucky: false);
            Explain(c, _tutorial.gameText1, at, "Your first match", "Matches cost coins to enter and pay a prize when you win.");
            Explain(c, _tutorial.gameText2, at, "Let's play!", "Tap PLAY on the first match: we will show you the rest on the pitch.");
        }
    }

    /// <summary>
    /// The highlight's size is a fraction of the portrait width, so 0.5 becomes half that width in
    /// canvas units.
    /// </summary>
    private static void Spotlight(ICanvas c, tutorialmovescript light) =>
        Paint.Spotlight(c, light.position, light.size * Stage.Portrait.X, light.opacity);

    private static void Explain(ICanvas c, tutorialfadeinout panel, Vector2 at, string title, string text)
    {
        if (!panel.visible)
        {
            return;
        }
        // Slides the card in from the right. At slide 0 its centre is 240 past the canvas edge,
        // and as half its width is 220 it is wholly off screen; at slide 1 it rests at the given
        // point.
        var x = at.X + ((1 - panel.slide) * (c.Size.X - at.X + 240));
        var card = Rect.Centered(new Vector2(x, at.Y), 440, 130);
        Paint.Panel(c, card, 22, Palette.PanelLight, Palette.Gold);
        Paint.LabelCentered(c, title, new Vector2(card.Center.X, card.Y + 28), 24, Palette.Gold);
        var lines = TextLayout.Wrap(c, text, 19, card.Width - 40);
        for (var i = 0; i < lines.Count; i++)
        {
            Paint.LabelCentered(c, lines[i], new Vector2(card.Center.X, card.Y + 64 + (i * 24)), 19, Rgba.White);
        }
    }
}
