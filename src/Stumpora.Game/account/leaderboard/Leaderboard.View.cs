/*
 * Builds, lays out and animates the leaderboard panel: a dimmed full-screen modal root holding one
 * card. Build runs once, from Awake, creates the elements and finishes in the Loading state.
 * Arrange fits the card and list to a canvas size and moves the resting place of the player's own
 * row. It only stores the shrink factor in _fit; Update applies it each frame, multiplied into the
 * pop-in scale.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

public sealed partial class Leaderboard
{
    /// <summary>
    /// CardX and CardY only place the card at creation; Arrange replaces its rectangle with a
    /// centred one.
    /// </summary>
    private const float CardX = 20;
    private const float CardY = 92;
    private const float ListY = 96;
    private const float ListX = 14;

    private Panel _card = null!;
    private UiElement _spinner = null!;
    /// <summary>
    /// Set by ShowState on each switch to Loading, so a retry replays the slide-in.
    /// </summary>
    private double _loadingShownAt;
    private float _openAge;
    private float _fit = 1f;

    // A short window shows fewer rows at a readable size rather than every row too small:
    // the card shrinks at most to 80 %, then the list gets shorter.
    private void Arrange(Vector2 canvas)
    {
        // Full height is 96 + 700 + 100 + 40 = 936; the last 40 leaves 20 above the own row and 20
        // below it.
        var full = new Vector2(CardWidth, ListY + ListHeight + LeaderboardEntry.Height + 40);
        // Room above the card for its ribbon and close button.
        _fit = Math.Max(0.8f, Stage.FitScale(canvas, full, 36));
        // Divided by _fit because the card is drawn scaled. With a canvas 720 high and _fit at
        // 0.8, height is 648 / 0.8 = 810 and the list gets 574.
        var height = Math.Min(full.Y, (canvas.Y - 72) / _fit);
        var list = height - ListY - LeaderboardEntry.Height - 40;
        _card.Rect = Stage.Centered(canvas, new Vector2(CardWidth, height));
        scrollView.Rect = scrollView.Rect with { Height = list };
        // Compared before slateCurrentPos changes: a row resting under the list must follow it,
        // while one scrolled into the list keeps its slot.
        var wasHome = mySlate.Position == slateCurrentPos;
        slateCurrentPos = new Vector2(ListX, ListY + list + 20);
        if (wasHome)
        {
            mySlate.Position = slateCurrentPos;
        }
    }

    private void Build(UiRoot root)
    {
        var size = root.Rect.Size;
        Root = root.Add(new Panel(new Rect(0, 0, size.X, size.Y)) { Color = Rgba.Hex(0x050A18).WithAlpha(0.78f), Radius = 0, Name = "Leaderboard" }.Fill());
        Root.modal = true;
        Root.EscapeAction = Close;

        var listWidth = CardWidth - (2 * ListX);
        // The card every panel has: its ribbon and its close button.
        _card = Root.Add(Cards.Card(new Rect(CardX, CardY, CardWidth, ListY + ListHeight + LeaderboardEntry.Height + 40)));
        _card.Arrange = Arrange;
        _card.Add(Cards.Ribbon(CardWidth, "Leaderboard"));
        _card.Add(new UiImage(new Rect(0, 0, CardWidth, ListY), (c, r, o) => Header(c, r, o)));
        _card.Add(new Label(new Rect(0, 38, CardWidth, 30), "Most matches won") { Size = 21, Color = Palette.TextDim });
        CloseButton = _card.Add(Cards.CloseButton(CardWidth, Close));

        scrollView = _card.Add(new ScrollView(new Rect(ListX, ListY, listWidth, ListHeight)) { WheelStep = LeaderboardEntry.Height / 2 });
        content = scrollView.Content;
        scrollView.onValueChanged.AddListener(_ => OnValueChange());

        LoadingText = _card.Add(new Label(new Rect(30, ListY + 300, CardWidth - 60, 80), LoadingMessage) { Size = 26, Color = Palette.Text, WordWrap = true });
        _spinner = _card.Add(new UiImage(new Rect((CardWidth / 2) - 40, ListY + 200, 80, 80), (c, r) => LoginArt.Spinner(c, r.Center, r.Width * 0.4f, (float)Time.RealTime)));
        StatusDetail = _card.Add(new Label(new Rect(40, ListY + 385, CardWidth - 80, 60), "") { Size = 19, Color = Palette.TextDim, WordWrap = true });
        RetryButton = _card.Add(new Button(new Rect(110, ListY + 460, CardWidth - 220, 64), "RETRY", ButtonStyle.Primary) { TextSize = 26 });
        RetryButton.onClick.AddListener(() =>
        {
            // Blocks a second click from starting another fetch; ShowState makes the button
            // clickable again.
            RetryButton.interactable = false;
            Retry();
        });

        // The row starts exactly at slateCurrentPos, so the Arrange call below sees it at rest and
        // moves it along.
        slateCurrentPos = new Vector2(ListX, ListY + ListHeight + 20);
        mySlate = _card.Add(new LeaderboardEntry(listWidth) { Position = slateCurrentPos, Name = "mySlate" });
        Arrange(root.ArrangedFor == default ? root.Rect.Size : root.ArrangedFor);
        mySlate.SetActive(false);
        // Needs the labels, spinner, button, list and own row above to exist. Controller is still
        // null here, which ShowState allows for.
        ShowState(LeaderboardState.Loading);
    }

    private static void Header(ICanvas c, Rect r, float o)
    {
        // A trophy either side of the caption.
        foreach (var side in new[] { -1f, 1f })
        {
            // Offsets scale with the drawn width: at 500 wide the trophies are centred 100 and 400
            // from the left edge.
            var at = new Vector2(r.Center.X + (side * 150 * r.Width / CardWidth), r.Y + (52 * r.Width / CardWidth));
            c.FillRoundedRect(Rect.Centered(at, 24, 20), 7, Palette.Gold.Faded(o));
            c.FillRing(at + new Vector2(-13, -2), 4, 7, 180, 360, Palette.Gold.Faded(o));
            c.FillRing(at + new Vector2(13, -2), 4, 7, 0, 180, Palette.Gold.Faded(o));
            c.FillRect(Rect.Centered(at + new Vector2(0, 15), 6, 10), Palette.GoldDeep.Faded(o));
            c.FillRoundedRect(Rect.Centered(at + new Vector2(0, 22), 20, 6), 3, Palette.GoldDeep.Faded(o));
        }
        c.FillRoundedRect(new Rect(r.Center.X - 70, r.Y + 78, 140, 4), 2, Palette.Gold.WithAlpha(0.6f * o));
    }

    protected override void Update()
    {
        // A short pop-in when the panel opens.
        _openAge += Time.UnscaledDeltaTime;
        var k = Math.Clamp(_openAge / 0.25f, 0f, 1f);
        // Eases out from 90 % to 100 % of _fit: halfway through, k = 0.5 gives 0.975.
        _card.Scale = _fit * (0.9f + (0.1f * (1 - ((1 - k) * (1 - k)))));
        Root.Opacity = k;
        if (LoadingText.active && Controller.State == LeaderboardState.Loading)
        {
            // The loading text slides in from below.
            var t = Math.Clamp((float)(Time.RealTime - _loadingShownAt) / 0.3f, 0f, 1f);
            // Starts 40 units low and settles at 396; after 0.15 s, t is 0.5 and Y is 416.
            LoadingText.Position = LoadingText.Position with { Y = ListY + 300 + (40 * (1 - t)) };
            LoadingText.Opacity = t;
        }
        else
        {
            LoadingText.Position = LoadingText.Position with { Y = ListY + 300 };
            LoadingText.Opacity = 1;
        }
    }
}
