using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// The first match's lessons on screen: the spotlight over the part explained, the sliding
/// explanation cards, and their "Next" and "Got it" buttons.
/// </summary>
public sealed class TutorialView : Behaviour
{
    public static readonly Rect NextButton = new(380, 360, 130, 52);
    public static readonly Rect CloseButton = new(205, 880, 130, 48);

    private static readonly Dictionary<TutorialPanel, (string Title, string Text, float Y)> Lessons = new()
    {
        [TutorialPanel.Overs] = ("Overs", "Each roll is a ball. The match lasts its overs: six balls to an over. Watch the lamps count down the balls of this over.", 300),
        [TutorialPanel.TurnTimer] = ("Turn timer", "The ring round your picture drains while it is your turn. Roll before it runs out, or the turn passes.", 300),
        [TutorialPanel.Score] = ("Runs", "Every box your piece advances is a run. Most runs when the balls run out wins.", 300),
        [TutorialPanel.Life] = ("Wickets", "You have three lives. A crash point or your rival landing on you takes one: lose all three and the match is lost.", 300),
        [TutorialPanel.Power] = ("Powers", "Plus one, shield and lightning. After each move a short window lets you use one, from the second over on.", 800),
        [TutorialPanel.Dice] = ("Roll the die", "Tap the die (or press Space) to bowl your first ball.", 800),
        [TutorialPanel.RewindCard] = ("Rewind card", "A five draws a rewind card instead of a move: it may move a piece, give a free hit, or hand out a power.", 905),
        [TutorialPanel.FreeHit] = ("Free hit", "A free hit means you roll again. Only run-outs count on a free hit. Tap the die!", 800),
        [TutorialPanel.PlusOne] = ("Plus one", "Move one box further: here it lands you on your rival and knocks a wicket off. Tap +1!", 800),
        [TutorialPanel.Shield] = ("Shield", "The shield keeps your piece safe from crash points, knock-outs and lightning for a while. Tap it!", 800),
        [TutorialPanel.CrossKill] = ("Lightning", "Strike your rival up to three boxes along your row, or one or two rows up or down. Tap it!", 800),
    };

    private NewTutorialManager? _tutorial;

    protected override void Start()
    {
        _tutorial = Scene.Find<NewTutorialManager>();
        // Above the interface layer too: the lesson darkens every control but the one it explains.
        DrawOrder = 1100;
        if (_tutorial is not null)
        {
            _tutorial.targetPosition = Target;
        }
    }

    /// <summary>Where each part the lesson explains sits in the HUD.</summary>
    public static Vector2 Target(TutorialTarget target) => target switch
    {
        // The step adds its own offset (10 right, 30 up): this puts the highlight over the overs and the lamps.
        TutorialTarget.OversPanel => new(HudLayout.Scoreboard.Center.X - 18, HudLayout.Scoreboard.Y + 119),
        TutorialTarget.TimerPanel => HudLayout.Avatar1,
        TutorialTarget.ScorePanel => new(HudLayout.Scoreboard.Center.X, HudLayout.Scoreboard.Y + 36),
        TutorialTarget.LifePanel => HudLayout.Avatar1 + new Vector2(0, 66),
        TutorialTarget.PowerPanel => HudLayout.PowerButtons[1],
        TutorialTarget.DiceRollButton => HudLayout.DieCenter,
        TutorialTarget.PlusOne => HudLayout.PowerButtons[0],
        TutorialTarget.Shield => HudLayout.PowerButtons[1],
        _ => HudLayout.PowerButtons[2],
    };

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
                var (title, text, y) = Lessons[panel];
                Card(c, title, text, y, fade.slide);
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

    private static void Spotlight(ICanvas c, tutorialmovescript light) =>
        Paint.Spotlight(c, Rect.Centered(light.position, light.size.X * c.Size.X, light.size.Y * c.Size.X), light.opacity);

    private static void Card(ICanvas c, string title, string text, float y, float slide)
    {
        var x = 270 + ((1 - slide) * 560);
        var lines = TextLayout.Wrap(c, text, 19, 400);
        var card = Rect.Centered(new Vector2(x, y), 460, 70 + (lines.Count * 24));
        Paint.Panel(c, card, 22, Palette.PanelLight, Palette.Gold);
        Paint.LabelCentered(c, title, new Vector2(card.Center.X, card.Y + 26), 24, Palette.Gold);
        for (var i = 0; i < lines.Count; i++)
        {
            Paint.LabelCentered(c, lines[i], new Vector2(card.Center.X, card.Y + 58 + (i * 24)), 19, Rgba.White);
        }
    }
}
