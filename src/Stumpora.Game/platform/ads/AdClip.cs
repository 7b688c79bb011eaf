namespace Stumpora.Game.Platform.Ads;

/// <summary>
/// A full-screen ad as it plays: a clip drawn by code, a skip control after a few seconds when
/// the ad allows it, and the end that finishes it.
/// </summary>
public sealed class AdClip(string network, string placement, float duration, float skippableAfter, Action<ShowResult> ended)
{
    public string Network { get; } = network;

    public string Placement { get; } = placement;

    public float Duration { get; } = duration;

    /// <summary>Seconds before skip appears; infinity for an ad that cannot be skipped.</summary>
    public float SkippableAfter { get; } = skippableAfter;

    public float Elapsed { get; private set; }

    public bool IsOver { get; private set; }

    public bool CanSkip => !IsOver && Elapsed >= SkippableAfter;

    public float Progress => Math.Clamp(Elapsed / Duration, 0f, 1f);

    public void Advance(float seconds)
    {
        if (IsOver)
        {
            return;
        }
        Elapsed += seconds;
        if (Elapsed >= Duration)
        {
            End(ShowResult.Finished);
        }
    }

    public void Skip()
    {
        if (CanSkip)
        {
            End(ShowResult.Skipped);
        }
    }

    private void End(ShowResult result)
    {
        IsOver = true;
        ended(result);
    }
}
