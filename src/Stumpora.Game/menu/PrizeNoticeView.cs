/*
 * Builds the modal card once in Awake; the notice's panel decides when it shows, and the text is
 * read at paint time, so a later refusal needs no rebuild.
 */
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

/// <summary>Draws the refused prize's notice: the reason and an OK.</summary>
public sealed class PrizeNoticeView : Behaviour
{
    [Resolved] private UiLayer _layer { get; set; } = null!;
    [Resolved] private PrizeNotice _notice { get; set; } = null!;

    protected override void Awake()
    {
        MenuWidgets.ModalOn(_layer.Root, _notice.noticePanel, PrizeNotice.Title, 460, 260, _notice.Dismiss, out var card);
        card.Add(new UiImage(new Rect(30, 50, 400, 110), (c, r, o) =>
        {
            var y = r.Y;
            // Wrapped afresh on each paint to the 400-wide box; a fourth line would be dropped,
            // and three at a step of 30 end above the button at 170.
            foreach (var line in TextLayout.Wrap(c, _notice.noticeText, 22, r.Width).Take(3))
            {
                Paint.LabelCentered(c, line, new System.Numerics.Vector2(r.Center.X, y + 14), 22, Rgba.White, o);
                y += 30;
            }
        }));
        card.Add(MenuWidgets.TextButton(new Rect(140, 170, 180, 66), "OK", _notice.Dismiss));
    }
}
