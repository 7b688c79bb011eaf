/*
 * Keeps the state of the how-to-play viewer: which clip is shown, whether the viewer is open, and
 * what its buttons say. OpenTutorial resets all of it, the paging methods move currentNo, and the
 * menu view reads the result. The frame drawn follows from the time since clipStartedAt, so no
 * per-frame update is needed.
 */
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Menu;

/// <summary>The how-to-play viewer: clips drawn by code, with next, back and skip.</summary>
public sealed class TutorialManager : Behaviour
{
    public static readonly Rgba wakeUpColor = Rgba.Hex(0xF5C518);
    public static readonly Rgba sleepColor = Rgba.Hex(0x5A6280);

    public readonly List<HowToPlayClip> videoClip = [.. HowToPlayClip.All];

    public int currentNo { get; private set; }
    public bool videoPlayer { get; private set; }
    public bool Backbutton { get; private set; }
    public string next { get; private set; } = "Next";

    /// <summary>Real time at which the clip shown started playing.</summary>
    public double clipStartedAt { get; private set; }

    /// <summary>
    /// Builds a new list on each read, so take it once per draw.
    /// </summary>
    public IReadOnlyList<Rgba> Dots => [.. videoClip.Select((_, i) => i == currentNo ? wakeUpColor : sleepColor)];

    public void OpenTutorial()
    {
        currentNo = 0;
        Play();
        next = videoClip.Count == 1 ? "Finish" : "Next";
        videoPlayer = true;
        Backbutton = false;
    }

    public void NextVideo()
    {
        // With three clips, the first call shows Back, the second turns the label to Finish, and
        // the third closes the viewer.
        if (currentNo < videoClip.Count - 1)
        {
            currentNo++;
            if (currentNo == videoClip.Count - 1)
            {
                next = "Finish";
            }
            Backbutton = currentNo > 0;
            Play();
        }
        else
        {
            videoPlayer = false;
        }
    }

    public void PreviousVideo()
    {
        if (currentNo > 0)
        {
            currentNo--;
        }
        // False for a list of one clip, which is first and last at once and so keeps its Finish
        // label.
        if (currentNo != videoClip.Count - 1)
        {
            next = "Next";
        }
        Play();
        if (currentNo == 0)
        {
            Backbutton = false;
        }
    }

    public void SkipVideo()
    {
        currentNo = 0;
        videoPlayer = false;
    }

    /// <summary>The frame of the clip shown, looping.</summary>
    public int CurrentFrame => (int)((Time.RealTime - clipStartedAt) * HowToPlayClip.FramesPerSecond) % videoClip[currentNo].FrameCount;

    /// <summary>
    /// Restarting the clock puts CurrentFrame back to 0, so each page starts from its first frame.
    /// </summary>
    private void Play() => clipStartedAt = Time.RealTime;

    public void DrawClip(ICanvas c, Rect r) => videoClip[currentNo].Draw(c, r, CurrentFrame);
}
