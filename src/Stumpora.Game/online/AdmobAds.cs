/*
 * Keeps an interstitial and a rewarded ad requested ahead of need. AdsManager calls the two Show
 * methods when its own network reports a failure. A shown ad moves to _showingOld while a new one
 * is requested for its slot, and Update advances all three until the shown clip ends. A watched
 * rewarded ad pays out through AdsManager, so both networks give the same reward.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Platform.Ads;

namespace Stumpora.Game.Online;

/// <summary>The fallback ad network: one interstitial and one rewarded ad kept loaded, shown when the primary fails.</summary>
public sealed class AdmobAds : Behaviour
{
    [Resolved] private NetworkReachability? _networkReachability { get; set; }
    [Resolved] private AdsManager? _adsManager { get; set; }

    /// <summary>The fallback network's identifiers; settings.</summary>
    public string appId = "stumpora-fallback-app";
    public string interstitialUnitId = "stumpora-interstitial";
    public string rewardedUnitId = "stumpora-rewarded";
    public string testDeviceId = "stumpora-test-device";

    private Func<bool> _online = static () => true;

    public FallbackAd? interstitial { get; private set; }

    public FallbackAd? rewardBasedVideo { get; private set; }

    /// <summary>
    /// The ad handed over by a Show method comes first, since its own slot already holds the
    /// successor.
    /// </summary>
    public AdClip? Showing => _showingOld?.Showing ?? interstitial?.Showing ?? rewardBasedVideo?.Showing;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
        var reach = _networkReachability ?? new NetworkReachability();
        // Must be set before the requests below: each FallbackAd is given the delegate held at
        // that moment, and would otherwise keep the default that always answers true.
        _online = () => reach.IsReachable;
        Log.Info("Fallback ads initialised: " + appId);
        RequestRewardBasedVideo();
        RequestInterstitial();
    }

    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true } ad)
        {
            ad.Show();
            RequestInterstitialAfterShow(ad);
        }
        else
        {
            // Nothing is shown on this call; it only starts a new load that a later call can use.
            RequestInterstitial();
            Log.Info("Interstitial is not ready yet");
        }
    }

    public void ShowRewardedAd()
    {
        if (rewardBasedVideo is { IsLoaded: true } ad)
        {
            ad.Show();
            RequestRewardedAfterShow(ad);
        }
        else
        {
            RequestRewardBasedVideo();
            Log.Info("Rewarded ad is not ready yet");
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        interstitial?.Update(dt);
        rewardBasedVideo?.Update(dt);
        _showingOld?.Update(dt);
        // Checked after the update above, so a clip that ends in this step is released at once.
        if (_showingOld is { Showing: null })
        {
            _showingOld = null;
        }
    }

    // The ad on screen keeps playing while its successor loads.
    private FallbackAd? _showingOld;

    private void RequestInterstitialAfterShow(FallbackAd shown)
    {
        _showingOld = shown;
        // Cleared before the request, because RequestInterstitial destroys whatever the slot holds
        // and that would be the ad now on screen.
        interstitial = null;
        RequestInterstitial();
    }

    private void RequestRewardedAfterShow(FallbackAd shown)
    {
        // The shown ad keeps its handlers, so the reward can still be earned after the slot has
        // been refilled.
        _showingOld = shown;
        rewardBasedVideo = null;
        RequestRewardBasedVideo();
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = new FallbackAd(interstitialUnitId, rewarded: false, _online);
        ad.OnAdLoaded += () => Log.Info("HandleAdLoaded event received");
        ad.OnAdFailedToLoad += m => Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        ad.OnAdOpening += () => Log.Info("HandleAdOpened event received");
        ad.OnAdClosed += () => Log.Info("HandleAdClosed event received");
        // Stored before loading starts, so the slot already holds this ad when its load events
        // arrive.
        interstitial = ad;
        ad.LoadAd(AdRequest.Common(testDeviceId));
    }

    private void RequestRewardBasedVideo()
    {
        var ad = new FallbackAd(rewardedUnitId, rewarded: true, _online);
        ad.OnAdLoaded += () => Log.Info("HandleRewardedAdLoaded event received");
        ad.OnAdFailedToLoad += m => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + m);
        ad.OnAdOpening += () => Log.Info("HandleRewardedAdOpening event received");
        ad.OnAdFailedToShow += m => Log.Info("HandleRewardedAdFailedToShow event received with message: " + m);
        ad.OnAdClosed += () => Log.Info("HandleRewardedAdClosed event received");
        ad.OnUserEarnedReward += (amount, type) =>
        {
            // The amount and type from the network are only logged. AdsManager decides the reward:
            // 50 coins, or enough lives to reach one when the player has none.
            _adsManager?.OnRewardedVideoComplete();
            Log.Info("HandleRewardedAdRewarded event received for " + amount + " " + type);
        };
        rewardBasedVideo = ad;
        ad.LoadAd(AdRequest.Common(testDeviceId));
    }
}
