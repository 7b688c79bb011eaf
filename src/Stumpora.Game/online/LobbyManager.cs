using System.Collections;
using System.Globalization;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Online;

/// <summary>
/// The "LobbyWaiting" scene: searches for an opponent for <see cref="duration"/> seconds, dresses a
/// computer opponent when none comes, takes the stake, counts the pledges into the pot and starts the match.
/// </summary>
public sealed partial class LobbyManager : Behaviour
{
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }
    [Resolved] private Platform.Analytics.AnalyticsController? _analyticsController { get; set; }
    [Resolved] private NetworkReachability? _networkReachability { get; set; }

    public const string SceneName = SceneNames.LobbyWaiting;

    public int coinsMatch { get; private set; }
    public int coinsPledged { get; private set; }
    public bool playerFound { get; private set; }
    public readonly float duration = 5f;
    public int randomno { get; private set; }
    public readonly Vector2 targetCoinBoxPos = new(0, 0);
    public readonly float secondsTween = 0.5f;
    public RoutineHandle? countDownTimerRoutine { get; private set; }

    [Resolved] public ILobbyConnection? launcher;
    [Resolved] public DataManagerScriptable playerDataManager = null!;

    /// <summary>What the screen shows: the two slots, the boxes, the pot and the effects.</summary>
    public string slot1Name = "";
    public string slot2Name = "";
    public int slot1Picture { get; private set; } = -1;
    public int slot2Picture { get; private set; } = -1;
    public bool slot2Searching { get; private set; } = true;
    public bool glowShown { get; private set; }
    public bool coinBarShown { get; private set; }
    public float coinBoxSlide { get; private set; }
    public bool coinParticles { get; private set; }
    public bool backButtonShown { get; private set; } = true;
    public float backButtonX { get; private set; }
    public bool loadingPanel { get; private set; }
    public int potShown { get; private set; }
    public int boxShown { get; private set; }

    /// <summary>Frames the coin counter ran (tests and tools).</summary>
    public int CounterFrames { get; private set; }

    public string Phase { get; private set; } = "Searching";

    [Resolved] private StoredSettings _settings { get; set; } = null!;
    [Resolved] private SoundManager? _sound { get; set; }

    protected override void Start()
    {
        _settings.SetInt(StoredKeys.IsAi, 0);
        _settings.Save();
        if (launcher is not null)
        {
            coinsMatch = int.TryParse(launcher.coinLimits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stake) && stake > 0 ? stake : 0;
            coinsPledged = coinsMatch / 2;
            launcher.PlayerFound += FindingPlayerSuccess;
        }
        boxShown = coinsPledged;
        glowShown = false;
        _sound?.profileSearchingEffect();
        countDownTimerRoutine = StartCoroutine(CountDown());
        Analytics.Both(_analyticsChannel, _analyticsController, "LobbyArea");
        launcher?.SetNickName(playerDataManager.PlayerData.player_Name);
        slot1Name = playerDataManager.PlayerData.player_Name;
    }

    protected override void OnDestroy()
    {
        if (launcher is not null)
        {
            launcher.PlayerFound -= FindingPlayerSuccess;
        }
    }

    private IEnumerator CountDown()
    {
        yield return new WaitForSeconds(duration);
        launcher?.LeaveRoom();
        yield return new WaitForSeconds(3);
        if (!playerFound)
        {
            StartCoroutine(FailureRoutine());
            Analytics.Both(_analyticsChannel, _analyticsController, "PlayerNotFound");
        }
    }

    /// <summary>The room holds two players.</summary>
    public void FindingPlayerSuccess()
    {
        if (playerFound)
        {
            return;
        }
        playerFound = true;
        IsMasterClient = launcher?.IsMasterClient() ?? true;
        StartCoroutine(SuccessRoutine());
        Analytics.Both(_analyticsChannel, _analyticsController, "PlayerFound");
    }

    private IEnumerator SuccessRoutine()
    {
        Phase = "Found";
        backButtonShown = false;
        TakeStake();
        StopCoroutine(countDownTimerRoutine);
        yield return new WaitForSeconds(2);
        RevealSlots();
        yield return new WaitForSeconds(0.2);
        AssignPicture();
        AssignName();
        yield return CoinsIntoThePot();
    }

    /// <summary>The opponent is found (or dressed): the found sound, then the coins fly into the pot and count.</summary>
    private IEnumerator CoinsIntoThePot()
    {
        _sound?.profileFoundSound();
        yield return new WaitForSeconds(0.2);
        coinParticles = true;
        _sound?.PlayAddingCoinEffect();
        yield return new WaitForSeconds(0.2);
        StartCoroutine(CoinCounter());
    }

    private IEnumerator FailureRoutine()
    {
        if (_networkReachability is { IsReachable: false })
        {
            Log.Info("check your network connection");
            Phase = "NoNetwork";
            yield break;
        }
        Phase = "Computer";
        _settings.SetInt(StoredKeys.IsAi, 1);
        _settings.Save();
        launcher?.LeaveRoom();
        launcher?.LeaveLobby();
        yield return new WaitForSeconds(2);
        RevealSlots();
        yield return new WaitForSeconds(0.2);
        randomno = Random.Range(0, 2);
        AssignNameWhenAi();
        AssignPictureWhenAi();
        yield return CoinsIntoThePot();
        var tweens = Engine.Tweens.Tweener.Of(Host);
        tweens.To(() => backButtonX, v => backButtonX = v, -700f, 0.5f).SetOwner(this);
        TakeStake();
    }

    private void RevealSlots()
    {
        slot2Searching = false;
        glowShown = true;
        coinBarShown = true;
        Engine.Tweens.Tweener.Of(Host).To(() => coinBoxSlide, v => coinBoxSlide = v, 1f, secondsTween).SetOwner(this);
    }

    /// <summary>The stake of either path: the pledge if affordable, a match and a life, saved.</summary>
    public void TakeStake()
    {
        var against = _settings.GetInt(StoredKeys.IsAi) == 1 || launcher is null
            ? WalletBooking.ComputerMatch + Guid.NewGuid().ToString("N")
            : WalletBooking.RoomMatch + launcher.RoomName;
        playerDataManager.PlayerData.Wallet.Change(WalletReason.Stake, new WalletChange(Coins: -coinsPledged, Lives: -1, Matches: 1), against);
    }

    /// <summary>
    /// Drains the pledges into the pot one step a frame. Pledges under 20 coins would give a step
    /// of 0 and never end, so the step is at least one coin.
    /// </summary>
    private IEnumerator CoinCounter()
    {
        Phase = Phase == "Found" ? "FoundCounting" : "ComputerCounting";
        var box = coinsPledged;
        var pot = 0;
        var step = Math.Max(1, coinsPledged / 20);
        while (box >= 0)
        {
            potShown = pot;
            boxShown = box;
            CounterFrames++;
            pot += 2 * step;
            box -= step;
            yield return null;
        }
        coinParticles = false;
        yield return new WaitForSeconds(1);
        LeaveScene();
    }

    private void LeaveScene()
    {
        Phase = "Leaving";
        if (_settings.GetInt(StoredKeys.IsAi) == 1)
        {
            if (launcher is not null)
            {
                launcher.LeaveRoomAndJoinWithAI();
            }
            else
            {
                Host.LoadScene(SceneNames.Match);
            }
        }
        else
        {
            launcher?.CloseRoom();
            Host.LoadScene(SceneNames.Match);
        }
    }

    public void BackToMainMenu()
    {
        if (!backButtonShown)
        {
            return;
        }
        StartCoroutine(BackRoutine());
    }

    private IEnumerator BackRoutine()
    {
        StopCoroutine(countDownTimerRoutine);
        launcher?.ForceDisconnect();
        launcher?.LeaveRoom();
        launcher?.LeaveLobby();
        loadingPanel = true;
        _sound?.StopSoundEffect();
        yield return new WaitForSeconds(2);
        Host.LoadScene(SceneNames.MainMenu);
    }
}
