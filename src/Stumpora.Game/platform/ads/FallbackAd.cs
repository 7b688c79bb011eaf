/*
 * Simulates an ad's life on a timer that Update drives. LoadAd starts the timer, Update ends it in
 * OnAdLoaded or OnAdFailedToLoad, and Show turns a loaded ad into an AdClip that the same Update
 * advances to its end. Each show uses up the load, so another needs a new LoadAd.
 */
namespace Stumpora.Game.Platform.Ads;

/// <summary>
/// One ad of the fallback network (interstitial or rewarded): loaded in advance, shown once. Loading
/// takes a moment and fails without network access.
/// </summary>
public sealed class FallbackAd(string unitId, bool rewarded, Func<bool> online)
{
    public const float LoadSeconds = 1f;
    public const float ClipSeconds = 5f;

    /// <summary>
    /// NaN means no load is running; zero already counts as loading.
    /// </summary>
    private float _loadingFor = float.NaN;

    public string UnitId { get; } = unitId;

    public bool Rewarded { get; } = rewarded;

    public bool IsLoaded { get; private set; }

    public bool IsLoading => !float.IsNaN(_loadingFor);

    public bool IsDestroyed { get; private set; }

    public AdRequest? Request { get; private set; }

    public AdClip? Showing { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<int, string>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }
        Request = request;
        IsLoaded = false;
        // Calling again during a load starts the wait afresh.
        _loadingFor = 0;
    }

    public void Show()
    {
        if (!IsLoaded || IsDestroyed)
        {
            OnAdFailedToShow?.Invoke("The ad is not loaded.");
            return;
        }
        // Cleared before the event, so a handler that calls Show again gets the failure.
        IsLoaded = false;
        OnAdOpening?.Invoke();
        // Interstitials can be closed after a moment; rewarded ads pay only when watched to the end.
        Showing = new AdClip("Fallback Ads", Rewarded ? "rewarded" : "interstitial", ClipSeconds, Rewarded ? 2.5f : 2f, result =>
        {
            // Cleared first, so handlers see no ad showing; the reward comes before OnAdClosed.
            Showing = null;
            if (Rewarded && result == ShowResult.Finished)
            {
                OnUserEarnedReward?.Invoke(1, "Reward");
            }
            OnAdClosed?.Invoke();
        });
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        _loadingFor = float.NaN;
        // Lets go of the clip without ending it, so this raises no reward or close event.
        Showing = null;
    }

    public void Update(float seconds)
    {
        if (IsLoading)
        {
            _loadingFor += seconds;
            if (_loadingFor >= LoadSeconds)
            {
                // Reset before the events, so a handler may call LoadAd at once and its new timer
                // survives.
                _loadingFor = float.NaN;
                if (online())
                {
                    IsLoaded = true;
                    OnAdLoaded?.Invoke();
                }
                else
                {
                    OnAdFailedToLoad?.Invoke("No network connection.");
                }
            }
        }
        // Comes after loading, so an ad shown from OnAdLoaded already advances by this update's
        // seconds.
        Showing?.Advance(seconds);
    }
}
