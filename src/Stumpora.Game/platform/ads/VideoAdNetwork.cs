using System.Collections.Frozen;

namespace Stumpora.Game.Platform.Ads;

/// <summary>
/// The primary ad network, a stand-in of ours: named placements, each shown as a clip; a listener
/// hears how it finished. Without network access, or before initialisation, a show fails.
/// </summary>
public sealed class VideoAdNetwork(Func<bool> online)
{
    public const float ClipSeconds = 6f;
    public const float SkipAfterSeconds = 3f;

    private static readonly FrozenSet<string> KnownPlacements = new[] { "video", "rewardedVideo" }.ToFrozenSet();

    private readonly List<(string Placement, ShowResult Result)> _pending = [];

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    public string GameId { get; private set; } = "";

    /// <summary>The clip on screen, if any.</summary>
    public AdClip? Showing { get; private set; }

    /// <summary>Finish callback: the placement and how it ended.</summary>
    public event Action<string, ShowResult>? OnUnityAdsDidFinish;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = !string.IsNullOrEmpty(gameId);
    }

    public bool IsReady(string placementId) => IsInitialized && online() && KnownPlacements.Contains(placementId);

    /// <summary>Shows a placement; a failure is reported on the next update, as the real network answers later.</summary>
    public void Show(string placementId)
    {
        if (Showing is not null)
        {
            _pending.Add((placementId, ShowResult.Failed));
            return;
        }
        if (!IsReady(placementId))
        {
            _pending.Add((placementId, ShowResult.Failed));
            return;
        }
        // The full-screen placement may be skipped; the rewarded one may be too, and then pays nothing.
        Showing = new AdClip("Stumpora Ads", placementId, ClipSeconds, SkipAfterSeconds, result =>
        {
            Showing = null;
            OnUnityAdsDidFinish?.Invoke(placementId, result);
        });
    }

    public void Update(float seconds)
    {
        if (_pending.Count > 0)
        {
            var due = _pending.ToArray();
            _pending.Clear();
            foreach (var (placement, result) in due)
            {
                OnUnityAdsDidFinish?.Invoke(placement, result);
            }
        }
        Showing?.Advance(seconds);
    }
}
