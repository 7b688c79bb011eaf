/*
 * Draws the two players' chat bubbles from the popup state held by the ChatManager. DrawView pairs
 * each popup with a tail point and an opening direction from the HUD layout, and Bubble turns them
 * into a phrase panel or an emoji disc. No state is kept here: the popup's own scale drives the
 * growing and shrinking.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The two chat bubbles beside the players' pictures: a phrase or an emoji, growing in and shrinking away.</summary>
public sealed class ChatView : MatchView
{
    [Resolved] private ChatManager? _chatManager { get; set; }

    public ChatView() => DrawOrder = 240;

    protected override void DrawView(ICanvas c)
    {
        if (_chatManager is not { } chat)
        {
            return;
        }
        var hud = Hud;
        Bubble(c, chat.chatPopUpPlayer1, hud.ChatTail1, 1, hud.ChatBack1);
        Bubble(c, chat.chatPopUpPlayer2, hud.ChatTail2, hud.ChatOpens2, 18);
    }

    private void Bubble(ICanvas c, ChatPopUp bubble, Vector2 tail, int towards, float back)
    {
        if (!bubble.visible || bubble.scale <= 0.01f)
        {
            return;
        }
        var k = bubble.scale;
        if (bubble.chatBubble)
        {
            // Measured at the full size of 20 and only then multiplied by k, so the box and its
            // text shrink in step.
            var size = c.MeasureText(bubble.textBubble, 20);
            var w = (size.X + 36) * k;
            var h = 50 * k;
            // With the tail at 462, w at 136, back at 18 and k at 1, opening left spans 344 to
            // 480.
            var x = towards > 0 ? tail.X - (back * k) : tail.X - w + (back * k);
            var body = new Rect(x, tail.Y + (16 * k), w, h);
            c.FillTriangle(tail, tail + new Vector2(-10 * k, 18 * k), tail + new Vector2(10 * k, 18 * k), Rgba.White);
            Paint.Panel(c, body, 18 * k, Rgba.White, Palette.Gold);
            Paint.LabelCentered(c, bubble.textBubble, body.Center, 20 * k, Rgba.Hex(0x1A2242));
        }
        else if (bubble.emojiBubble)
        {
            var center = tail + new Vector2(towards * (towards > 0 ? 26 : 60) * k, 58 * k);
            var wobble = MathF.Sin(Now * 7) * 0.05f;
            c.FillTriangle(tail, center + new Vector2(-14 * k, -30 * k), center + new Vector2(14 * k, -30 * k), Rgba.White);
            c.FillCircle(center + new Vector2(0, 3), 40 * k, Rgba.Black.WithAlpha(0.3f));
            c.FillCircle(center, 40 * k, Rgba.White);
            c.FillRing(center, 37 * k, 40 * k, 0, 360, Palette.Gold);
            // An emojiPic of 1 selects index 0, and the wobble varies the size by 5% either way.
            EmojiArt.Draw(c, bubble.emojiPic - 1, center, 28 * k * (1 + wobble));
        }
    }
}
