using System.Collections.Frozen;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// The first match's lessons on screen: the spotlight over the part explained, the sliding
/// explanation cards, and their "Next" and "Got it" buttons.
/// </summary>
public sealed class TutorialView : Behaviour
{
    private static readonly Vector2 NextSize = new(130, 52);
    private static readonly Vector2 CloseSize = new(130, 48);

    private static readonly FrozenDictionary<TutorialPanel, (string Title, string Text, float Y)> Lessons = new Dictionary<TutorialPanel, (string Title, string Text, float Y)>
    {
        [TutorialPanel.Overs] = ("Overs", "Each roll is a ball. The match lasts its overs: six balls to an over. Watch the lamps count down the balls of this over.", 300),
        [TutorialPanel.TurnTimer] = ("Turn timer", "The ring round your picture drains while it is your turn. Roll before it runs out, or the turn passes.", 300),
        [TutorialPanel.Score] = ("Runs", "Every box your piece advances is a run. Most runs when the balls run out wins.", 300),
        [TutorialPanel.Life] = ("Wickets", "You have three lives. A crash point or your rival landing on you takes one: lose all three and the match is lost.", 300),
        [TutorialPanel.Power] = ("Powers", "Plus one, shield and lightning. After each move a short window lets you use one, from the second over on.", 800),
        [TutorialPanel.Dice] = ("Roll the die", "Tap the die (or press Space) to bowl your first ball.", 800),
        [TutorialPanel.RewindCard] = ("Rewind card", "A five draws a rewind card instead of a move: it may move a piece, give a free hit, or hand out a power.", 905),
        [TutorialPanel.FreeHit] = ("Free hit", "A free hit means you roll again. Only run-outs count on a free hit. Tap the die!", 800),
        [TutorialPanel.PlusOne] = (PowerNames.PlusOne, "Move one box further: here it lands you on your rival and knocks a wicket off. Tap +1!", 800),
        [TutorialPanel.Shield] = (PowerNames.Shield, "The shield keeps your piece safe from crash points, knock-outs and lightning for a while. Tap it!", 800),
        [TutorialPanel.CrossKill] = (PowerNames.SuperPower, "Strike your rival up to three boxes along your row, or one or two rows up or down. Tap it!", 800),
    }.ToFrozenDictionary();

    [Resolved] private NewTutorialManager? _tutorial { get; set; }

    protected override void Start()
    {
        // Above the interface layer too: the lesson darkens every control but the one it explains.
        DrawOrder = 1100;
        if (_tutorial is not null)
        {
            _tutorial.LocateTargets(Target, TargetSize);
        }
    }

    private HudLayout Hud => HudLayout.For(Host.Platform.Canvas.Size);

    // The lessons of the opening walk-through, which "Next" skips.
    private static readonly TutorialPanel[] WalkThrough = [TutorialPanel.Overs, TutorialPanel.TurnTimer, TutorialPanel.Score, TutorialPanel.Life, TutorialPanel.Power];

    /// <summary>The lessons' "Next" button: on the walk-through's card, at its bottom right.</summary>
    public Rect NextButton
    {
        get
        {
            var card = _tutorial is { } t && WalkThrough.FirstOrDefault(p => t.panels[p].visible) is var shown && t.panels[shown].visible
                ? CardRect(Host.Platform.Canvas, shown, t.panels[shown].slide, withNext: true)
                : Rect.Centered(CardCentre(300), 460, 200);
            return new Rect(card.Right - 20 - NextSize.X, card.Bottom - 14 - NextSize.Y, NextSize.X, NextSize.Y);
        }
    }

    /// <summary>The power lessons' "Got it" button, under their card.</summary>
    public Rect CloseButton => Hud.IsLandscape
        ? Rect.Centered(CardCentre(800) + new Vector2(0, 96), CloseSize.X, CloseSize.Y)
        : new Rect(205, 880, CloseSize.X, CloseSize.Y).Offset(Stage.PortraitOrigin(Hud.CanvasSize));

    /// <summary>Where each part the lesson explains sits in the HUD: its middle, less the step's own offset.</summary>
    public Vector2 Target(TutorialTarget target) =>
        TargetRect(target).Center - (target == TutorialTarget.OversPanel ? OversOffset : Vector2.Zero);

    // The overs step moves its highlight 10 right and 30 up from the point it is given.
    private static readonly Vector2 OversOffset = new(10, -30);

    /// <summary>The highlight's size for a part, as a share of the design's width, fitted to the part as drawn.</summary>
    public Vector2 TargetSize(TutorialTarget target, Vector2 share) => TargetRect(target).Size / Stage.Portrait.X;

    /// <summary>The part of the HUD each lesson explains, with a little room round it.</summary>
    public Rect TargetRect(TutorialTarget target)
    {
        var board = Hud.Scoreboard;
        var avatar = HudLayout.AvatarRadius;
        return target switch
        {
            // The overs and balls figures and the six lamps under them.
            TutorialTarget.OversPanel => new Rect(board.Center.X - 84, board.Y + 42, 168, board.Height - 38),
            // Both scores and their wickets.
            TutorialTarget.ScorePanel => new Rect(board.X - 4, board.Y + 6, board.Width + 8, 80),
            TutorialTarget.TimerPanel => Rect.Centered(Hud.Avatar1, (avatar * 2) + 24, (avatar * 2) + 24),
            // The three stumps under the name.
            TutorialTarget.LifePanel => Rect.Centered(Hud.Avatar1 + new Vector2(0, avatar + 54), 72, 36),
            TutorialTarget.PowerPanel => Powers(),
            TutorialTarget.DiceRollButton => Rect.Centered(Hud.DieCenter, (HudLayout.DieButtonRadius * 2) + 20, (HudLayout.DieButtonRadius * 2) + 20),
            TutorialTarget.PlusOne => Power(0),
            TutorialTarget.Shield => Power(1),
            _ => Power(2),
        };
    }

    private Rect Power(int i) => Rect.Centered(Hud.PowerButtons[i], (HudLayout.PowerRadius * 2) + 20, (HudLayout.PowerRadius * 2) + 20);

    // The three power buttons and their names under them.
    private Rect Powers()
    {
        var first = Hud.PowerButtons[0];
        var last = Hud.PowerButtons[^1];
        var r = HudLayout.PowerRadius + 10;
        return new Rect(first.X - r, first.Y - r, last.X - first.X + (2 * r), (2 * r) + 22);
    }

    protected override void Update()
    {
        if (_tutorial is not { IsActive: true } t)
        {
            return;
        }
        // Enter presses the lesson's button, for a player on the keys.
        var enter = Input.KeyPressed(Key.Enter);
        var at = Input.PointerPosition;
        var click = Input.PointerPressed;
        if (t.nextbutton && (enter || (click && NextButton.Contains(at))))
        {
            t.NextButtonTutorial();
        }
        else if (t.PowerLessonShown && (enter || (click && CloseButton.Contains(at))))
        {
            t.ClosePowerT();
        }
    }

    protected override void Draw(ICanvas c)
    {
        if (_tutorial is not { } t)
        {
            return;
        }
        var light = t.startingPanel;
        if (light.visible && light.opacity > 0)
        {
            Spotlight(c, light);
        }
        foreach (var (panel, fade) in t.panels)
        {
            if (fade.visible)
            {
                Card(c, panel, fade.slide, t.nextbutton && WalkThrough.Contains(panel));
            }
        }
        if (t.nextbutton)
        {
            Paint.Panel(c, NextButton, 26, Palette.Gold, Palette.GoldDeep);
            Paint.LabelCentered(c, "Next", NextButton.Center, 22, Rgba.Hex(0x2A1F05));
        }
        if (t.PowerLessonShown)
        {
            Paint.Panel(c, CloseButton, 26, Palette.PanelLight, Palette.Gold);
            Paint.LabelCentered(c, "Got it", CloseButton.Center, 22, Rgba.White);
        }
    }

    // The highlight's size is a share of the design's width, whatever the canvas.
    private static void Spotlight(ICanvas c, tutorialmovescript light) =>
        Paint.Spotlight(c, light.position, light.size * Stage.Portrait.X, light.opacity);

    /// <summary>
    /// Where a card of the design's height <paramref name="designY"/> sits: in a wide window over
    /// the board, near the top for the HUD lessons and near the bottom for the controls' ones.
    /// </summary>
    private Vector2 CardCentre(float designY)
    {
        var hud = Hud;
        if (!hud.IsLandscape)
        {
            return new Vector2(270, designY) + Stage.PortraitOrigin(hud.CanvasSize);
        }
        var region = hud.BoardRegion;
        var y = designY switch
        {
            < 500 => region.Y + 110,
            < 850 => region.Bottom - 190,
            _ => region.Bottom - 110,
        };
        return new Vector2(region.Center.X, y);
    }

    // A lesson's card where it is now (sliding in from the right), taller when "Next" sits on it.
    private Rect CardRect(ICanvas c, TutorialPanel panel, float slide, bool withNext)
    {
        var (_, text, designY) = Lessons[panel];
        var centre = CardCentre(designY);
        var x = centre.X + ((1 - slide) * (c.Size.X - centre.X + 260));
        var lines = TextLayout.Wrap(c, text, 19, 400);
        return Rect.Centered(new Vector2(x, centre.Y), 460, 70 + (lines.Count * 24) + (withNext ? 60 : 0));
    }

    private void Card(ICanvas c, TutorialPanel panel, float slide, bool withNext)
    {
        var (title, text, _) = Lessons[panel];
        var lines = TextLayout.Wrap(c, text, 19, 400);
        var card = CardRect(c, panel, slide, withNext);
        Paint.Panel(c, card, 22, Palette.PanelLight, Palette.Gold);
        Paint.LabelCentered(c, title, new Vector2(card.Center.X, card.Y + 26), 24, Palette.Gold);
        for (var i = 0; i < lines.Count; i++)
        {
            Paint.LabelCentered(c, lines[i], new Vector2(card.Center.X, card.Y + 58 + (i * 24)), 19, Rgba.White);
        }
    }
}
