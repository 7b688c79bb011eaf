using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The credits panel, whose text scrolls up until its end or while it is held, and the support panel.</summary>
public sealed class MenuCredits : Behaviour
{
    public const float CreditsStart = -0.0009739456f;
    public const float CreditsEnd = 3432f;
    public const float CreditsSpeed = 2f;

    [Resolved] private MainMenuManager menu { get; set; } = null!;

    public readonly MenuPanel creditPanel = new("credits");
    public readonly MenuPanel supportPanel = new("support");

    /// <summary>Units the credits move up per frame (0 on the first frame).</summary>
    public float contentmove { get; private set; }

    /// <summary>True while the scroll is held (a drag, or the panel closed).</summary>
    public bool iscontentmove { get; private set; } = true;

    /// <summary>The credits content's vertical position.</summary>
    public float creditsPosition { get; private set; }

    private bool _creditsRunning;

    protected override void Update()
    {
        if (!_creditsRunning || iscontentmove)
        {
            return;
        }
        creditsPosition += contentmove;
        contentmove = CreditsSpeed;
        if (creditsPosition > CreditsEnd)
        {
            _creditsRunning = false;
        }
    }

    public void OpenCreditPanel()
    {
        menu.Click();
        creditPanel.Open(this);
        creditsPosition = CreditsStart;
        contentmove = 0;
        iscontentmove = false;
        _creditsRunning = true;
    }

    /// <summary>A drag starts: the scroll holds.</summary>
    public void StopRoutineCredits() => iscontentmove = true;

    /// <summary>A drag ends: the scroll resumes.</summary>
    public void OnDragEnded() => iscontentmove = false;

    public void CloseCreditpanel()
    {
        iscontentmove = true;
        _creditsRunning = false;
        creditPanel.Close(this);
    }

    public void OpenSupportPanel() => supportPanel.Open(this);

    public void CloseSupportPanel() => supportPanel.Close(this);
}
