/*
 * Runs the quick chat box and passes chosen items to one of two bubbles. Start builds the button
 * and a grid of phrases and emoji; a click there goes through Choose, which plays the item in the
 * bubble of the side that opened the box and sends it on only if it showed. Items coming in take
 * the same Play step but are neither recorded nor sent. The chatBoxOpened flag holds from
 * OpenChatBox until the closing animation has finished.
 */
using System.Collections;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>The chat box: preset phrases and emoji as buttons; a choice shows in the side's bubble and goes to the opponent.</summary>
public sealed class ChatManager : Behaviour, IMatchChat
{
    public static readonly Rect BoxRect = new(24, 560, 492, 336);

    [Resolved] private UIController _uiController { get; set; } = null!;
    [Resolved] private SoundManager? _soundManager { get; set; }

    public readonly List<Presets> chatPresets = [.. ChatContent.Phrases.Select(p => new Presets(p))];
    public readonly List<Emojis> emojis = [.. ChatContent.EmojiNames.Select((n, i) => new Emojis(i, n))];
    public readonly float speedChatPanelAppear = 4f;
    public bool chatBoxOpened { get; private set; }
    public int playerNo { get; private set; } = 1;
    public ChatPopUp chatPopUpPlayer1 { get; private set; } = null!;
    public ChatPopUp chatPopUpPlayer2 { get; private set; } = null!;

    /// <summary>The chat box and the button that opens it.</summary>
    public Panel chatPanel { get; private set; } = null!;
    public Button chatButton { get; private set; } = null!;

    [Resolved] private GameManager _game { get; set; } = null!;

    protected override void Awake()
    {
        // Both bubbles are made in Awake, so they exist before Start adds the buttons that reach
        // them.
        chatPopUpPlayer1 = Scene.Add(new ChatPopUp { side = 1 });
        chatPopUpPlayer2 = Scene.Add(new ChatPopUp { side = 2 });
    }

    /// <summary>The chat box: over the controls in a tall window, under its button in a wide one.</summary>
    public static Rect ChatBoxAt(Vector2 canvas)
    {
        // In a wide window the box keeps 12 from the right edge: a canvas 1600 wide gives X = 1600
        // - 12 - 492 = 1096.
        var hud = Views.HudLayout.For(canvas);
        return hud.IsLandscape
            ? BoxRect with { X = canvas.X - 12 - BoxRect.Width, Y = hud.ChatButton.Bottom + 12 }
            : BoxRect.Offset(Stage.PortraitOrigin(canvas));
    }

    protected override void Start()
    {
        var root = _uiController.Layer.Root;
        chatButton = root.Add(new Button(new Rect(0, 0, 50, 50), null, ButtonStyle.Secondary) { Radius = 22, Icon = DrawChatIcon });
        chatButton.At(canvas => Views.HudLayout.For(canvas).ChatButton);
        chatButton.onClick.AddListener(() => OpenChatBox(1));
        chatPanel = root.Add(new Panel(BoxRect) { Color = Rgba.Hex(0x1B2A55, 245), Radius = 24, Shadow = true, BorderColor = Rgba.Hex(0xE6B33C), BorderThickness = 2, raycastTarget = true });
        chatPanel.At(ChatBoxAt);
        chatPanel.Add(new Label(new Rect(0, 8, BoxRect.Width, 30), "Quick chat") { Size = 20, Color = Rgba.Hex(0xE6B33C) });
        for (var i = 0; i < chatPresets.Count; i++)
        {
            // A for loop has one shared variable, so the click handler needs its own copy;
            // capturing i would make each button choose chatPresets.Count, which Play drops.
            var index = i;
            // Two columns filled row by row: phrase 3 is column 1, row 1, at x = 14 + 234 = 248
            // and y = 42 + 44 = 86.
            var r = new Rect(14 + ((i % 2) * 234), 42 + ((i / 2) * 44), 230, 38);
            var b = chatPanel.Add(new Button(r, chatPresets[i].presetText, ButtonStyle.Secondary) { TextSize = 17, Radius = 12 });
            b.onClick.AddListener(() => ChatClicked(index));
        }
        for (var i = 0; i < emojis.Count; i++)
        {
            var index = i;
            // Eight columns below the phrases: emoji 9 is column 1, row 1, at x = 74 and y = 280.
            var r = new Rect(16 + ((i % 8) * 58), 226 + ((i / 8) * 54), 52, 50);
            var b = chatPanel.Add(new Button(r, null, ButtonStyle.Secondary) { Radius = 14, Color = Rgba.Hex(0x2B3D73), Icon = (c, box) => EmojiArt.Draw(c, index, box.Center, 19) });
            b.onClick.AddListener(() => EmojiClicked(index));
        }
        // Scale 0 lets the first opening grow from nothing, since ScaleBox starts at the current
        // scale.
        chatPanel.Scale = 0f;
        chatPanel.SetActive(false);
    }

    public void OpenChatBox(int side)
    {
        // The flag is still set while the box shrinks, so a click during closing does not reopen
        // it.
        if (chatBoxOpened || _game.gameStop)
        {
            return;
        }
        chatBoxOpened = true;
        playerNo = side;
        chatPanel.SetActive(true);
        chatPanel.SetAsLastSibling();
        // Two ScaleBox routines would pull the scale towards different targets, so the running one
        // is stopped first.
        StopAllCoroutines();
        StartCoroutine(ScaleBox(1f));
    }

    public void CloseChatBox()
    {
        StopAllCoroutines();
        StartCoroutine(ScaleBox(0f));
    }

    /// <summary>
    /// Eases the scale to the target in about a quarter of a second: t grows by 4 a second, and
    /// each step blends from the scale reached so far. The first pass has t = 0 and moves nothing;
    /// once t reaches 1 the blend lands on the target. Unscaled time keeps it moving whatever the
    /// game's time scale.
    /// </summary>
    private IEnumerator ScaleBox(float target)
    {
        var s = chatPanel.Scale;
        var t = 0f;
        while (Math.Abs(s - target) > 0.001f)
        {
            s = float.Lerp(s, target, Math.Min(1f, t));
            t += speedChatPanelAppear * Time.UnscaledDeltaTime;
            chatPanel.Scale = s;
            yield return null;
        }
        chatPanel.Scale = target;
        // The exact comparison holds because CloseChatBox passes a literal 0. Only here is the box
        // released for another opening.
        if (target == 0f)
        {
            chatPanel.SetActive(false);
            chatBoxOpened = false;
        }
    }

    public void ChatClicked(int buttonNo) => Choose(buttonNo, isEmoji: false);

    public void EmojiClicked(int buttonNo) => Choose(buttonNo, isEmoji: true);

    private void Choose(int buttonNo, bool isEmoji)
    {
        // Recorded before the bubble is asked, so the record also holds choices that a busy bubble
        // refuses.
        _game.Recorder?.Add(Protocol.ReplayStepKind.Chat, buttonNo, isEmoji ? 1 : 0);
        var bubble = Bubble(playerNo);
        // The opponent gets only what showed here; a refused item is not sent, though the box
        // closes either way.
        if (bubble is not null && Play(bubble, buttonNo, isEmoji))
        {
            _game.SendChatMessageToServer(buttonNo, playerNo, isEmoji);
        }
        CloseChatBox();
        _soundManager?.ButtonClicked();
    }

    /// <summary>An item from the opponent (or the computer) for side <paramref name="side"/>.</summary>
    public void ChatClickedServer(int buttonNo, int side)
    {
        // A side other than 1 or 2 has no bubble, and the item is dropped without a word.
        if (Bubble(side) is { } bubble)
        {
            Play(bubble, buttonNo, isEmoji: false);
        }
    }

    public void EmojiClickedServer(int buttonNo, int side)
    {
        if (Bubble(side) is { } bubble)
        {
            Play(bubble, buttonNo, isEmoji: true);
        }
    }

    private ChatPopUp? Bubble(int side) => side switch
    {
        1 => chatPopUpPlayer1,
        2 => chatPopUpPlayer2,
        _ => null,
    };

    /// <summary>Shows the item unless the bubble is busy or the item does not exist; true when it shows.</summary>
    private bool Play(ChatPopUp bubble, int index, bool isEmoji)
    {
        if (bubble.isBusy)
        {
            return false;
        }
        if (isEmoji)
        {
            // The index may come from the opponent, so it is checked against the list before use;
            // a bad one is logged and leaves the bubble free.
            if (index < 0 || index >= emojis.Count)
            {
                Log.Warning($"No emoji {index}; dropped.");
                return false;
            }
            bubble.OnSelectEmojiPreset(index);
        }
        else
        {
            if (index < 0 || index >= chatPresets.Count)
            {
                Log.Warning($"No chat phrase {index}; dropped.");
                return false;
            }
            // The text must be set before the call, because the bubble's routine copies it when it
            // begins to show.
            bubble.textToApear = chatPresets[index].presetText;
            bubble.OnSelectChatPreset();
        }
        return true;
    }

    private static void DrawChatIcon(ICanvas c, Rect r)
    {
        var o = r.Center;
        var ink = Rgba.Hex(0x1C2A21);
        c.FillRoundedRect(Rect.Centered(o - new Vector2(0, 2), 28, 20), 8, ink);
        c.FillTriangle(o + new Vector2(-8, 6), o + new Vector2(2, 6), o + new Vector2(-10, 14), ink);
        for (var i = -1; i <= 1; i++)
        {
            c.FillCircle(o + new Vector2(i * 7, -2), 2.2f, Rgba.Hex(0xF5EDD6));
        }
    }
}
