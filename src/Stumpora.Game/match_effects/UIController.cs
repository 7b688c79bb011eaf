/*
 * Holds the state of the match HUD, which other match code sets through small methods and the
 * views read while drawing. Start shows the intro, builds the settings and, in a game against the
 * computer, starts a routine that waits out the intro and then starts the match. The banners are
 * flags raised and lowered by coroutines; Announcements watches them rise and shows them in turn.
 * Update moves the mini-map markers towards their targets and refreshes the map's size and the
 * pictures.
 */
using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>The match HUD's state: intro, players, die button, turn arrow, banners, mini-map and result.</summary>
public sealed partial class UIController : Behaviour, IMatchHeader, IPlayControls, IMatchBanners, IMiniMap, IPowerRewards, IResultScreen
{
    [Resolved] private Platform.Analytics.IAnalyticsChannel? _analyticsChannel { get; set; }

    public const float IntroSeconds = 1.7f;

    public bool introPanel { get; private set; } = true;
    public bool diceInteractable { get; private set; }
    public bool turnArrow { get; private set; }
    public bool freeHitPanel { get; private set; }
    public bool freeHitOpponentPanel { get; private set; }

    public string player1Name { get; private set; } = "";
    public string player2Name { get; private set; } = "";
    public int player1Avatar { get; private set; }
    public int player2Avatar { get; private set; }

    public void NameOpponent(string name) => player2Name = name;

    public int teamLogo1 { get; private set; }
    public int teamLogo2 { get; private set; }

    /// <summary>The badge shown for a side (1 or 2).</summary>
    public void ShowTeamLogo(int side, int team)
    {
        // Side 1 is tested and every other value falls to side 2, so callers must pass 1 or 2.
        // AimAerialMarker splits its player number the same way.
        if (side == 1)
        {
            teamLogo1 = team;
        }
        else
        {
            teamLogo2 = team;
        }
    }

    /// <summary>Mini-map markers, as fractions of the mini-map.</summary>
    public Vector2 AerialViewPlayer1 { get; private set; }
    public Vector2 AerialViewPlayer2 { get; private set; }
    public Vector2 aerialTarget1 { get; private set; }
    public Vector2 aerialTarget2 { get; private set; }
    /// <summary>
    /// Fractions of the mini-map per second, about 0.67: a glide across its full width takes 1.5
    /// seconds.
    /// </summary>
    public readonly float aerialSpeed = 200f / 300f;

    /// <summary>A mini-map marker starts gliding towards <paramref name="target"/>.</summary>
    public void AimAerialMarker(int playerNo, Vector2 target)
    {
        if (playerNo == 1)
        {
            aerialTarget1 = target;
        }
        else
        {
            aerialTarget2 = target;
        }
    }

    /// <summary>Both mini-map markers stand at <paramref name="at"/>, with nowhere to glide.</summary>
    public void PlaceAerialMarkers(Vector2 at)
    {
        // Marker and target are set together; with an old target left in place, Update would glide
        // the marker away again on the next frame.
        AerialViewPlayer1 = aerialTarget1 = at;
        AerialViewPlayer2 = aerialTarget2 = at;
    }

    /// <summary>The opponent's last emoji (index) and when it was sent, for its bubble.</summary>
    public int opponentEmoji { get; private set; } = -1;
    /// <summary>
    /// Negative infinity makes the time since the last emoji infinite until one is sent, so no
    /// bubble can look recent.
    /// </summary>
    public double opponentEmojiAt { get; private set; } = double.NegativeInfinity;

    /// <summary>The result once the match has ended.</summary>
    public MatchResult? result;

    [Resolved] private GameManager _game { get; set; } = null!;

    /// <summary>The number of team logos (teams) the HUD knows.</summary>
    public int TeamLogoCount => Teams.All.Count;

    protected override void Start()
    {
        ShowIntro();
        BuildSettings();
        if (_game.isAI)
        {
            StartCoroutine(StartAfterIntro());
        }
    }

    private IEnumerator StartAfterIntro()
    {
        yield return new WaitForSeconds(IntroSeconds);
        // The match starts before the tutorial, and the arrow is cleared after that call, so one
        // raised by starting the match does not stay up as the tutorial begins.
        _game.StartTheGame();
        if (_game.TutorialOn)
        {
            turnArrow = false;
            _newTutorialManager?.TutorialStart();
        }
    }

    public void AssigningPlayerData(PlayerData player, GuestPlayerData guest)
    {
        player1Name = player.player_Name;
        player2Name = guest.guestPlayer_Name;
        player1Avatar = 0;
        player2Avatar = guest.avatarIndex;
        GetPictureFromURL();
    }

    public int prizeCoins { get; private set; }

    public void AssignCoinsWining(int coins) => prizeCoins = coins;

    /// <summary>
    /// The value 1 enables the die; 0 or any other number disables it.
    /// </summary>
    public void OpenAndCloseDice(int interaction) => diceInteractable = interaction == 1;

    public void playerTurnStuffOpen(bool isOpen) => turnArrow = isOpen;

    /// <summary>
    /// Announcements uses these lengths for its own display, so a change here alters both how long
    /// the flag stays up and how long the banner is drawn.
    /// </summary>
    public const float FreeHitBannerSeconds = 2f;
    public const float FreeHitOpponentHoldSeconds = 3f;

    /// <summary>
    /// Runs without presentation too, unlike the other two banners: opening holds the tutorial's
    /// die and closing moves the tutorial on, so game flow depends on it.
    /// </summary>
    public void OpenFreehitPanel() => StartCoroutine(Banner(() =>
    {
        freeHitPanel = true;
        _newTutorialManager?.HoldDieForBanner();
    }, () =>
    {
        freeHitPanel = false;
        if (_game.TutorialOn)
        {
            _newTutorialManager?.FreeHitTutorial();
        }
    }, FreeHitBannerSeconds));

    public void OpenFreeHitOpponent()
    {
        // A call while the banner is up is ignored, so a single routine drives the scale at a
        // time.
        if (!freeHitOpponentPanel && Host.Presentation)
        {
            StartCoroutine(FreeHitOpponentBanner());
        }
    }

    public const float FreeHitOpponentScale = 1.5f;
    public readonly float speedFreeHitOpponent = 6f;
    public float freeHitOpponentScale { get; private set; }

    /// <summary>
    /// Grows the scale from 0 to 1.5 at 6 per second, which takes 0.25 seconds, then holds for 3.
    /// Announcements adds up the same 3.25 seconds from these constants.
    /// </summary>
    private IEnumerator FreeHitOpponentBanner()
    {
        freeHitOpponentPanel = true;
        freeHitOpponentScale = 0f;
        var frame = new NextFrame();
        while (freeHitOpponentScale != FreeHitOpponentScale)
        {
            // Asks for a frame at the moment the growth will be complete: at scale 0.6 the
            // remaining 0.9 takes 0.15 seconds.
            yield return frame.Due(Time.Time + ((FreeHitOpponentScale - freeHitOpponentScale) / speedFreeHitOpponent));
            // The cap makes the scale land exactly on its goal, which the loop's inequality test
            // needs in order to end.
            freeHitOpponentScale = Math.Min(FreeHitOpponentScale, freeHitOpponentScale + (speedFreeHitOpponent * Time.DeltaTime));
        }
        yield return new WaitForSeconds(FreeHitOpponentHoldSeconds);
        freeHitOpponentPanel = false;
    }

    /// <summary>The computer's emoji after a power: it shows in the opponent's bubble.</summary>
    public void ShowOpponentEmoji(int number)
    {
        opponentEmoji = number;
        opponentEmojiAt = Time.Time;
        _chatManager?.EmojiClickedServer(number, 2);
    }

    public int teamCounter { get; private set; }

    public void SetTeamCounter(int team) => teamCounter = team;

    public void HideIntro()
    {
        introPanel = false;
        PrivateRoomPanel = false;
        // A blank picture is dropped to null as the intro closes, so readers find no picture
        // instead of an empty one.
        if (player2Picture is { IsBlank: true })
        {
            player2Picture = null;
        }
    }

    public const float CrashBannerSeconds = 3f;
    public bool crashPanel { get; private set; }
    public string crashKind { get; private set; } = "";

    public void playerCrashedAfterEffect(string kind)
    {
        // A banner only shows.
        if (Host.Presentation)
        {
            // The kind is set in the same step as the flag, because Announcements reads it when it
            // sees the flag rise.
            StartCoroutine(Banner(() => { crashPanel = true; crashKind = kind; }, () => crashPanel = false, CrashBannerSeconds));
        }
    }

    // The mini-map eases by the frame's length and stops at its goal; the pictures come with the frames there are.
    // Both only show: no rule waits on them.
    protected override double SecondsToDue() => double.PositiveInfinity;

    protected override bool DueCoversReactions => true;

    protected override void Update()
    {
        var step = aerialSpeed * Time.DeltaTime;
        AerialViewPlayer1 = MoveTowards(AerialViewPlayer1, aerialTarget1, step);
        AerialViewPlayer2 = MoveTowards(AerialViewPlayer2, aerialTarget2, step);
        UpdateAerialSize(Time.UnscaledDeltaTime);
        UpdatePictures();
    }

    /// <summary>
    /// Moves in a straight line by at most maxStep and returns the goal itself once it is within
    /// reach, so it neither overshoots nor jitters. From (0, 0) to (0.3, 0.4) with a step of 0.1,
    /// the length is 0.5 and the result is (0.06, 0.08).
    /// </summary>
    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        // Mostly there already: no square root for that.
        if (from == to)
        {
            return to;
        }
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0 ? to : from + (delta / length * maxStep);
    }

    /// <summary>
    /// As an iterator, its body runs when the routine is advanced, not when Banner is called, so
    /// open happens under the coroutine and close follows after the wait.
    /// </summary>
    private static IEnumerator Banner(Action open, Action close, float seconds = 2f)
    {
        open();
        yield return new WaitForSeconds(seconds);
        close();
    }
}
