using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Protocol.Wallet;
using static Stumpora.Game.Match.GameManager;

namespace Stumpora.Game.Match;

/// <summary>The end of a match: the result decided from one final state, shown, booked into the record; leaving for the background loses.</summary>
public sealed class MatchEnd : Behaviour
{
    // The match it ends.
    [Resolved] private GameManager game { get; set; } = null!;
    [Resolved] private PlayerManager playerManager { get; set; } = null!;
    [Resolved] private MatchMoves moves { get; set; } = null!;
    [Resolved] private ScoreManager scoreManager { get; set; } = null!;
    [Resolved] private TimeManager timeManager { get; set; } = null!;
    [Resolved] private DiceManager diceManager { get; set; } = null!;

    // What the player sees of the end: the first match's lesson closes, the result shows.
    [Resolved] private NewTutorialManager? tutorial { get; set; }
    [Resolved] private IResultScreen resultScreen { get; set; } = null!;

    // Where the result is agreed (online) and booked.
    [Resolved] private DataManager? dataManager { get; set; }
    [Resolved] private IMatchNetwork? network { get; set; }

    /// <summary>The match ends: the result is decided <paramref name="delay"/> seconds later.</summary>
    public void GameComplete(float delay)
    {
        game.gameStop = true;
        timeManager.StopTimer();
        tutorial?.MatchEnded();
        StartCoroutine(GameCompleteRoutine(delay));
    }

    private IEnumerator GameCompleteRoutine(float delay)
    {
        game.gameStop = true;
        yield return new WaitForSeconds(delay);
        // A piece still on its way books its runs on arrival: the result waits for them.
        var arrival = new NextFrame();
        while (playerManager.player1.IsMoving || playerManager.player2.IsMoving)
        {
            yield return arrival;
        }
        if (!game.isAI && network is { } net)
        {
            // Online both devices decide from one final state, so the results mirror each other.
            net.SendGameComplete();
            while (!net.ResultAgreed)
            {
                yield return null;
            }
        }
        game.ZoomOutFromPlayer();
        checkWhoWon();
    }

    /// <summary>Hands a result straight to the result screen.</summary>
    public void GameComplete(int player, string playerAnim, string status)
    {
        if (!_deciding)
        {
            // An end from outside the rules (the opponent left, the window went away) is a step of the record.
            game.Recorder?.Add(Protocol.ReplayStepKind.End, player, 0, new object?[] { playerAnim, status });
        }
        // Closed first: the result books the prize, which carries the record.
        game.Recorder?.Close(status);
        resultScreen.GameComplete(player, playerAnim, status);
        game.gameStop = true;
        diceManager.EndOfMatch();
        tutorial?.MatchEnded();
        game.Replay?.Reached(status, MatchSnapshot.Capture(game));
    }

    private bool _deciding;

    /// <summary>Decides the result on this device from the lives and runs it sees.</summary>
    public void checkWhoWon()
    {
        var own = moves.SidePiece(1)!;
        var other = moves.SidePiece(2)!;
        var outcome = Decide(game.isAI, playerManager.localPlayerNo, own.health, other.health, scoreManager.ScoreP1, scoreManager.ScoreP2);
        if (outcome.Status is { } status)
        {
            game.StatusLine = status;
        }
        _deciding = true;
        try
        {
            GameComplete(outcome.Player, outcome.Anim, outcome.Text);
        }
        finally
        {
            _deciding = false;
        }
        switch (outcome.Kind)
        {
            case OutcomeKind.Win:
                game.RecordEvent("CompleteWon");
                game.PlaySound(SoundCue.Win);
                break;
            case OutcomeKind.LossOnLivesAfterEqualRuns:
                game.RecordEvent("CompleteLose", "CompleteLost");
                game.PlaySound(SoundCue.Lose);
                break;
            case OutcomeKind.Loss:
                game.RecordEvent("CompleteLose");
                game.PlaySound(SoundCue.Lose);
                break;
            default:
                game.RecordEvent("Draw");
                game.PlaySound(SoundCue.Win);
                break;
        }
        game.OpenPlayerStuff(false);
    }

    /// <summary>The result rules, on the numbers this device sees.</summary>
    public static Outcome Decide(bool againstComputer, int localPlayerNo, int ownLives, int otherLives, int ownRuns, int otherRuns)
    {
        // One run or one wicket reads in the singular.
        static string By(int n, string unit) => n + " " + unit + (n == 1 ? "" : "s");
        static Outcome WinWickets(int lives) => new(OutcomeKind.Win, 1, "Win", "Won by " + By(lives, "Wicket"));
        static Outcome LossWickets(int lives) => new(OutcomeKind.Loss, 2, "Lose", "Lost by " + By(lives, "Wicket"));

        if (againstComputer)
        {
            if (otherLives <= 0)
            {
                return WinWickets(ownLives);
            }
            if (ownLives <= 0)
            {
                return LossWickets(otherLives);
            }
        }
        else if (ownLives <= 0 || otherLives <= 0)
        {
            if (localPlayerNo == 1)
            {
                return ownLives <= 0 ? LossWickets(otherLives) : WinWickets(ownLives);
            }
            return otherLives <= 0 ? WinWickets(ownLives) : LossWickets(otherLives);
        }

        if (ownRuns > otherRuns)
        {
            return new(OutcomeKind.Win, 1, "Win", "Won by " + By(ownRuns - otherRuns, "Run"), "Player Win1");
        }
        if (ownRuns < otherRuns)
        {
            return new(OutcomeKind.Loss, 2, "Lose", "Lost by " + By(otherRuns - ownRuns, "Run"), "Player Win2");
        }
        if (ownLives > otherLives)
        {
            return WinWickets(ownLives);
        }
        if (ownLives < otherLives)
        {
            return LossWickets(otherLives) with { Kind = OutcomeKind.LossOnLivesAfterEqualRuns };
        }
        var drawPlayer = againstComputer || localPlayerNo == 1 ? 1 : 2;
        return new(OutcomeKind.Draw, drawPlayer, "Draw", "Match Draw");
    }

    /// <summary>The prize booking of this match (null when it won nothing or claimed nothing): a refusal of it is told on the result.</summary>
    public WalletBooking? PrizeBooking { get; private set; }

    /// <summary>
    /// Books the result into the player record (a draw counts as a win) and saves it. A won match
    /// whose dice the back-end did not hand out claims no prize: the back-end would refuse it, and the
    /// coins would show and then go.
    /// </summary>
    public PrizeClaim AssignValuesPlayerData(bool win)
    {
        var p = game.PlayerData;
        var ownRuns = scoreManager.ScoreP1;
        p.RecordScore(ownRuns);
        p.RecordWinAverage();
        var claim = PrizeClaim.None;
        if (win && diceManager.Source is VouchedDiceSource { Vouched: false })
        {
            claim = PrizeClaim.PlayedOffline;
        }
        else if (win)
        {
            // The back-end books the prize of a match against the computer only after playing its record again.
            var record = game.isAI && game.Recorder?.Record is { } r ? Convert.ToBase64String(Protocol.ReplayFormat.Write(r)) : null;
            PrizeBooking = p.Wallet.Change(WalletReason.Prize, new WalletChange(Coins: game.coins, Wins: 1), p.Wallet.CurrentMatch, RecordSave.None, record);
            dataManager?.PostLeaderboardScore(p.totalWins);
            claim = PrizeClaim.Claimed;
        }
        dataManager?.SavePlayerData(true);
        return claim;
    }

    /// <summary>The window was minimised: a started match is lost 2 s of play after it comes back.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            game.playerReturn = StartCoroutine(PlayerReturnRoutine());
        }
    }

    private IEnumerator PlayerReturnRoutine()
    {
        yield return new WaitForSeconds(BackgroundLossSeconds);
        if (game.isAI || game.gameStarted)
        {
            GameComplete(2, "Lose", "You Lost, Because You Left The Match");
        }
    }
}
