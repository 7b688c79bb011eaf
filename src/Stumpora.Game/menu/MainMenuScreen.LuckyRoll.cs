/*
 * Draws the lucky roll's modal and keeps its ROLL button in step with the roll's state.
 * BuildLuckyRoll makes the card once, and its picture and caption are closures that read _lucky
 * and _anim when drawn, so nothing here chooses a prize or advances a roll. The picture is painted
 * back to front: circling coins, glow, star, then the die or the landed face, which FacePicture
 * fills with prize icons. SyncLuckyRoll carries the state to the button that BuildLuckyRoll
 * stored.
 */
using Stumpora.Engine.Scenes;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuScreen
{
    [Resolved] private MainMenuAnimComplete? _anim { get; set; }
    [Resolved] private LuckyRoll _lucky { get; set; } = null!;

    private void BuildLuckyRoll()
    {
        Modal(_lucky.luckyRollPanel, "Lucky Roll", 480, 640, _lucky.OnLuckyRollPanelClose, out var card);
        card.Add(new UiImage(new Rect(0, 40, 480, 400), (c, r, o) =>
        {
            var now = (float)Time.Time;
            var o2 = r.Center;
            if (_lucky.CoinsParticle)
            {
                // Ten coins π/5 apart close a full circle. The ring turns 0.6 radians a second,
                // and adding i to the sine's phase makes the coins swing between 140 and 160 from
                // the centre out of step with one another.
                for (var i = 0; i < 10; i++)
                {
                    var a = (now * 0.6f) + (i * MathF.PI / 5);
                    Paint.Coin(c, o2 + (Paint.Dir(a) * (150 + (10 * MathF.Sin((now * 3) + i)))), 12, 0.8f * o);
                }
            }
            if (_anim is { GlowShown: true } g)
            {
                c.FillCircle(o2, 130, Palette.Gold.WithAlpha(g.GlowOpacity * 0.6f * o));
            }
            if (_lucky.luckyRollCompleteParticle)
            {
                Paint.Star(c, o2, 170, 120, 16, now, Palette.Gold.WithAlpha(0.35f * o));
            }
            // At most one die picture shows, and a tumble hides a face that is still set. The >= 0
            // test also guards the index into Ids.
            if (_lucky.diceRollAnimImage)
            {
                // The tumbling face comes from the clock alone: at 0.25 s it is 3 + 1 = 4, and at
                // 0.5 s 6 % 6 wraps it to 1.
                DieArt.Tumbling(c, ((int)(now * 12) % 6) + 1, o2, 80, now * 9, o);
            }
            else if (_lucky.luckyDiceFaceShown >= 0)
            {
                var id = LuckyRollFaces.Ids[_lucky.luckyDiceFaceShown];
                c.FillRoundedRect(Rect.Centered(o2, 170, 170), 30, Rgba.White.Faded(o));
                c.StrokeRoundedRect(Rect.Centered(o2, 170, 170), 30, 5, Palette.Gold.Faded(o));
                FacePicture(c, id, o2 - new Vector2(0, 18), o);
                Paint.LabelCentered(c, LuckyRollFaces.Caption(id), o2 + new Vector2(0, 56), 18, Rgba.Hex(0x1C2A21), o);
            }
            else if (_lucky.mainDiceImage)
            {
                DieArt.Resting(c, 6, o2, 80, o);
            }
        }));
        card.Add(Text(new Rect(0, 450, 480, 40), () => _lucky.luckyDiceFaceShown >= 0 ? LuckyRollFaces.Outcome(LuckyRollFaces.Ids[_lucky.luckyDiceFaceShown]) : "Roll the lucky die for a prize", 22, Rgba.White));
        var roll = card.Add(MenuWidgets.TextButton(new Rect(120, 520, 240, 80), "ROLL", _lucky.OnRollButtonClick, size: 32));
        _targets[MenuTargets.RollButton] = roll;
        // First throws when the card has no direct child button named "Close", so renaming that
        // button breaks the build of this panel.
        _targets[MenuTargets.LuckyRollClose] = card.Children.OfType<Button>().First(b => b.Name == "Close");
        _rollButton = roll;
    }

    private Button? _rollButton;

    // The roll control follows the lucky roll's state in the update, so a click meets it as the
    // player sees it even in a frame that is not drawn.
    private void SyncLuckyRoll()
    {
        if (_rollButton is not null)
        {
            _rollButton.interactable = _lucky.rollButtonInteractable;
        }
    }

    private static void FacePicture(ICanvas c, string id, Vector2 o, float opacity)
    {
        var prize = LuckyRoll.Prize(id);
        // This face shows a die's five instead of icons, whatever its prize lookup gave.
        if (id == "5")
        {
            DieArt.Resting(c, 5, o, 34, opacity);
            return;
        }
        if (prize is not { } p)
        {
            return;
        }
        var icons = new List<Action<Vector2>>();
        if (p.Coins > 0)
        {
            icons.Add(at => Paint.Coin(c, at, 26, opacity));
        }
        if (p.PlusOne > 0)
        {
            icons.Add(at => MenuArt.Power(c, 1, at, 22));
        }
        if (p.Shield > 0)
        {
            icons.Add(at => MenuArt.Power(c, 2, at, 22));
        }
        if (p.Super > 0)
        {
            icons.Add(at => MenuArt.Power(c, 3, at, 22));
        }
        for (var i = 0; i < icons.Count; i++)
        {
            // Centres the row on o, 50 apart: one icon sits at 0, two at -25 and 25, three at -50,
            // 0 and 50. Dividing by 2f keeps the half step that an even count needs.
            icons[i](o + new Vector2((i - ((icons.Count - 1) / 2f)) * 50, 0));
        }
    }
}
