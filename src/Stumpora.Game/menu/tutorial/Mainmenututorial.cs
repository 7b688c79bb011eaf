using System.Collections;
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.Menu;

/// <summary>
/// The first visit to the main menu: the highlight leads through the lucky roll, then to the
/// first match. Everything else is out of reach meanwhile; every wait counts real time.
/// </summary>
public sealed class Mainmenututorial : Behaviour
{
    // The lucky roll's light is a rounded cut-out round the button and its caption (the phone's was a
    // ring of 0.217 round the button alone, which cut through the caption under it).
    public static readonly Vector2 LuckyRollSize = new Vector2(112, 128) / 540f;
    public static readonly Vector2 RollSize = new(0.3015607f, 0.2037957f);
    public static readonly Vector2 CloseSize = new(0.1803184f, 0.171654f);
    public static readonly Vector2 MatchSize = new(0.4989553f, 0.5164534f);

    public tutorialmovescript Highlighter { get; private set; } = null!;
    public tutorialfadeinout LuckyRoll { get; private set; } = null!;
    public tutorialfadeinout MainGame { get; private set; } = null!;
    public tutorialfadeinout gameText1 { get; private set; } = null!;
    public tutorialfadeinout gameText2 { get; private set; } = null!;

    /// <summary>From the first visit's start to its last box: the script is still leading the player.</summary>
    public bool walking { get; private set; }

    /// <summary>While set, only the control under the highlight (when it is given) takes the pointer.</summary>
    public bool blocking { get; private set; }

    /// <summary>The one control that takes clicks now, on the canvas; null: none.</summary>
    public Rect? clickable;

    /// <summary>
    /// Where a control named by its design place (<see cref="MenuTargets"/>) is on the canvas
    /// now; the screen sets it, so the highlight follows the control in any window shape.
    /// </summary>
    public Func<Vector2, Vector2> locate = at => at;

    public readonly List<string> steps = [];

    [Resolved] private MainMenuManager _menu { get; set; } = null!;

    protected override void Awake()
    {
        Highlighter = Scene.Add(new tutorialmovescript());
        LuckyRoll = Scene.Add(new tutorialfadeinout());
        MainGame = Scene.Add(new tutorialfadeinout());
        gameText1 = Scene.Add(new tutorialfadeinout());
        gameText2 = Scene.Add(new tutorialfadeinout());
    }

    protected override void Start()
    {
        _menu.mainmenuTutorial = OnMenuStep;
        if (_menu.TutorialOn)
        {
            walking = true;
            StartCoroutine(LuckyRollTutorial());
        }
    }

    private void OnMenuStep(string step)
    {
        switch (step)
        {
            case "LuckyRoll":
                StartCoroutine(Clicklingluckyrolltutorial());
                break;
            case "Roll":
                StartCoroutine(ClickingLuckyRollButton());
                break;
            case "Close":
                StartCoroutine(LuckyRollCrossTutorial());
                break;
            default:
                break;
        }
    }

    public IEnumerator LuckyRollTutorial()
    {
        steps.Add(nameof(LuckyRollTutorial));
        yield return new WaitForSecondsRealtime(1);
        blocking = true;
        Point(LuckyRollSize, locate(MenuTargets.LuckyRollButton), fading: true);
        yield return new WaitForSecondsRealtime(0.5);
        LuckyRoll.FadeInFunction();
    }

    public IEnumerator Clicklingluckyrolltutorial()
    {
        steps.Add(nameof(Clicklingluckyrolltutorial));
        clickable = null;
        Highlighter.FadeOut();
        LuckyRoll.HideNow();
        yield return new WaitForSecondsRealtime(0.5);
        Point(RollSize, locate(MenuTargets.RollButton), fading: true);
    }

    public IEnumerator ClickingLuckyRollButton()
    {
        steps.Add(nameof(ClickingLuckyRollButton));
        Highlighter.FadeOut();
        clickable = null;
        yield return new WaitForSecondsRealtime(6);
        Point(CloseSize, locate(MenuTargets.LuckyRollClose), fading: true);
    }

    public IEnumerator LuckyRollCrossTutorial()
    {
        steps.Add(nameof(LuckyRollCrossTutorial));
        yield return new WaitForSecondsRealtime(0.6);
        Highlighter.FadeOut();
        clickable = null;
        yield return new WaitForSecondsRealtime(1);
        Highlighter.TutorialImageScaleMove(MatchSize, locate(MenuTargets.FirstMatchButton), true);
        yield return new WaitForSecondsRealtime(1.5);
        MainGame.FadeInFunction();
        gameText1.FadeInFunction();
        yield return new WaitForSecondsRealtime(6);
        gameText1.FadeOutFunction();
        yield return new WaitForSecondsRealtime(2);
        gameText2.FadeInFunction();
        clickable = Rect.Centered(locate(MenuTargets.FirstMatchButton), 130, 72);
        walking = false;
    }

    /// <summary>The highlight moves over a control, which then takes clicks.</summary>
    private void Point(Vector2 size, Vector2 at, bool fading)
    {
        Highlighter.TutorialImageScaleMove(size, at, fading);
        var px = size * Engine.Drawing.Stage.Portrait.X;
        clickable = Rect.Centered(at, px.X, px.Y);
    }
}
