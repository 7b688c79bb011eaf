using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Ads;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Online;

/// <summary>
/// The ads of the run: the primary network's full-screen ad every second main menu, the rewarded
/// video and its reward, and the fallback network when the primary one fails. One per run.
/// </summary>
public sealed class AdsManager : Behaviour
{
    [Resolved] private NetworkReachability? _networkReachability { get; set; }
    [Resolved] private IMainMenu? _mainMenu { get; set; }

    public const int RewardCoins = 50;

    /// <summary>Identifies the game to the primary network; a setting.</summary>
    public string gameId = "stumpora-desktop";
    public readonly bool testMode = true;
    public string myPlacementId = "rewardedVideo";
    public const string InterstitialPlacement = "video";

    [Resolved] public DataManagerScriptable playerDataScriptable = null!;

    /// <summary>How many times a full-screen ad was asked for in this run.</summary>
    // Per game, not per process: two games in one process (the tests, two players) each count their own visits.
    public int interstialAdsCount { get; private set; }

    public VideoAdNetwork Network { get; private set; } = null!;

    [Resolved] private AdmobAds? _fallback { get; set; }

    /// <summary>The clip on screen from either network.</summary>
    public AdClip? Showing => Network.Showing ?? _fallback?.Showing;

    public bool IsShowing => Showing is not null;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
        interstialAdsCount = 0;
        DrawOrder = 5000;
        var reach = _networkReachability ?? new NetworkReachability();
        Network = new VideoAdNetwork(() => reach.IsReachable);
        Network.OnUnityAdsDidFinish += OnUnityAdsDidFinish;
        Network.Initialize(gameId, testMode);
    }

    public void ShowInterstitialAds()
    {
        interstialAdsCount += 1;
        if (interstialAdsCount % 2 == 0)
        {
            Network.Show(InterstitialPlacement);
        }
    }

    public void ShowRewardedVideo() => Network.Show(myPlacementId);

    private void OnUnityAdsDidFinish(string placementId, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed when placementId == myPlacementId:
                _fallback?.ShowRewardedAd();
                break;
            case ShowResult.Failed:
                _fallback?.ShowInterstitial();
                break;
            case ShowResult.Finished when placementId == myPlacementId:
                OnRewardedVideoComplete();
                break;
        }
    }

    /// <summary>The reward of a watched video: 50 coins, or one life when the player has none.</summary>
    public void OnRewardedVideoComplete()
    {
        var p = playerDataScriptable.PlayerData;
        p.Wallet.Change(WalletReason.Reward, p.playerLife >= 1 ? new WalletChange(Coins: RewardCoins) : new WalletChange(Lives: 1 - p.playerLife));
        _mainMenu?.LoadPlayerData();
    }

    protected override void Update()
    {
        Network.Update(Time.UnscaledDeltaTime);
        if (Showing is { } clip && clip.CanSkip)
        {
            var input = Input;
            if (input.KeyPressed(Key.Escape) || (input.PointerPressed && AdArt.SkipButton(Host.Platform.Canvas.Size).Contains(input.PointerPosition)))
            {
                clip.Skip();
            }
        }
    }

    protected override void Draw(ICanvas canvas)
    {
        if (Showing is { } clip)
        {
            AdArt.Draw(canvas, clip, (float)Time.RealTime);
        }
    }
}
