using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// The stadium's big screen: it plays clips drawn by code (the advert loop, the milestone clips)
/// or the milestone camera's live picture.
/// </summary>
public sealed class SmdManager : Behaviour, IMilestoneScreen
{
    public const string adVideo = "adVideo";
    public const string preordervideo = "preordervideo";
    public const string video50th = "video50th";
    public const string video100th = "video100th";
    public const double AdvertSeconds = 5;
    public const double LoopSeconds = 20;

    /// <summary>The clip the video player holds, and when it started (real time).</summary>
    public string vp { get; private set; } = adVideo;
    public double clipStartedAt { get; private set; }

    /// <summary>The screen shows the video output ("AD") or the milestone camera ("player").</summary>
    public bool showingPlayer { get; private set; }
    public bool isrunning { get; private set; }
    public RoutineHandle? stoppreordervideo;

    protected override void Start() => PreOrder();

    /// <summary>Starts the screen's loop again from the advert.</summary>
    public void PreOrder()
    {
        // Nothing looks at the screen of a run without presentation: its loop would only wake the frames.
        if (!Host.Presentation)
        {
            return;
        }
        if (isrunning && stoppreordervideo is { } running)
        {
            StopCoroutine(running);
        }
        stoppreordervideo = StartCoroutine(PreorderVideo());
        isrunning = true;
    }

    public IEnumerator PreorderVideo()
    {
        isrunning = false;
        Play(adVideo);
        yield return new WaitForSecondsRealtime(AdvertSeconds);
        Play(preordervideo);
        yield return new WaitForSecondsRealtime(LoopSeconds);
        PreOrder();
    }

    public void Show50th() => ShowCentury(video50th);

    public void Show100th() => ShowCentury(video100th);

    private void ShowCentury(string clip)
    {
        if (Host.Presentation)
        {
            StartCoroutine(waitForCenturyAnim(clip));
        }
    }

    public IEnumerator waitForCenturyAnim(string clip)
    {
        ShowAD();
        Play(clip);
        yield return new WaitForSeconds(1.5);
        ShowPlayer();
        Play(adVideo);
        yield return new WaitForSeconds(1.5);
        PreOrder();
    }

    public void ShowAD() => showingPlayer = false;

    public void ShowPlayer() => showingPlayer = true;

    /// <summary>Seconds the current clip has played, in real time.</summary>
    public double ClipTime => Time.RealTime - clipStartedAt;

    private void Play(string clip)
    {
        vp = clip;
        clipStartedAt = Time.RealTime;
    }
}
