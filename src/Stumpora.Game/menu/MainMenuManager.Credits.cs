namespace Stumpora.Game.Menu;

public sealed partial class MainMenuManager
{
    public const float CreditsStart = -0.0009739456f;
    public const float CreditsEnd = 3432f;
    public const float CreditsSpeed = 2f;

    /// <summary>Units the credits move up per frame (0 on the first frame).</summary>
    public float contentmove { get; private set; }

    /// <summary>True while the scroll is held (a drag, or the panel closed).</summary>
    public bool iscontentmove { get; private set; } = true;

    /// <summary>The credits content's vertical position.</summary>
    public float creditsPosition { get; private set; }

    private bool _creditsRunning;

    public void OpenCreditPanel()
    {
        Click();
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

    private void UpdateCredits()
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
}
