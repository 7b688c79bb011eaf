/*
 * Ends a match and decides its result. The delayed GameComplete stops play and starts a coroutine,
 * which online holds until both devices agree on the final state. Then checkWhoWon reads lives and
 * runs and passes them as plain numbers to Decide, whose Outcome sets the result screen, the
 * recorded event and the sound. Leaving the match takes a shorter path: it hands a fixed loss to
 * the other GameComplete without calling Decide.
 */
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Game.Account;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Match;

public sealed partial class GameManager
{
    public const float BackgroundLossSeconds = 2f;

    /// <summary>The match ends: the result is decided <paramref name="delay"/> seconds later.</summary>
    public void GameComplete(float delay)
    {
        // Set before the delay starts, because DiceManager.CanRoll reads it: no new roll is
        // accepted while the result is pending.
        gameStop = true;
        timeManager.StopTimer();
        Tutorial?.MatchEnded();
        StartCoroutine(GameCompleteRoutine(delay));
    }

    private IEnumerator GameCompleteRoutine(float delay)
    {
        gameStop = true;
        yield return new WaitForSeconds(delay);
        if (!isAI && Network is { } net)
        {
            // Online both devices decide from one final state, so the results mirror each other.
            net.SendGameComplete();
            // Checked once a frame. Lives and runs are read only after agreement, in checkWhoWon,
            // so deciding earlier could use numbers the other device does not share.
            while (!net.ResultAgreed)
            {
                yield return null;
            }
        }
        ZoomOutFromPlayer();
        checkWhoWon();
    }

    /// <summary>Hands a result straight to the result screen.</summary>
    public void GameComplete(int player, string playerAnim, string status)
    {
        uiController.GameComplete(player, playerAnim, status);
        gameStop = true;
        Tutorial?.MatchEnded();
    }

    /// <summary>Decides the result on this device from the lives and runs it sees.</summary>
    public void checkWhoWon()
    {
        var own = SidePiece(1)!;
        var other = SidePiece(2)!;
        var outcome = Decide(isAI, playerManager.localPlayerNo, own.health, other.health, scoreManager.ScoreP1, scoreManager.ScoreP2);
        // Only results decided on runs carry a status; after the others StatusLine keeps its
        // earlier text.
        if (outcome.Status is { } status)
        {
            StatusLine = status;
        }
        GameComplete(outcome.Player, outcome.Anim, outcome.Text);
        switch (outcome.Kind)
        {
            case OutcomeKind.Win:
                RecordEvent("CompleteWon");
                PlaySound(SoundCue.Win);
                break;
            // Differs from a plain loss only in the event names recorded.
            case OutcomeKind.LossOnLivesAfterEqualRuns:
                RecordEvent("CompleteLose", "CompleteLost");
                PlaySound(SoundCue.Lose);
                break;
            case OutcomeKind.Loss:
                RecordEvent("CompleteLose");
                PlaySound(SoundCue.Lose);
                break;
            default:
                RecordEvent("Draw");
                PlaySound(SoundCue.Win);
                break;
        }
        OpenPlayerStuff(false);
    }

    public enum OutcomeKind
    {
        Win,
        Loss,
        LossOnLivesAfterEqualRuns,
        Draw,
    }

    public readonly record struct Outcome(OutcomeKind Kind, int Player, string Anim, string Text, string? Status = null);

    /// <summary>The result rules, on the numbers this device sees.</summary>
    public static Outcome Decide(bool againstComputer, int localPlayerNo, int ownLives, int otherLives, int ownRuns, int otherRuns)
    {
        // One run or one wicket reads in the singular.
        static string By(int n, string unit) => n + " " + unit + (n == 1 ? "" : "s");
        // The margin is the winner's remaining lives, so a loss counts the other side's: 2 left
        // reads "Won by 2 Wickets" here and "Lost by 2 Wickets" there.
        static Outcome WinWickets(int lives) => new(OutcomeKind.Win, 1, "Win", "Won by " + By(lives, "Wicket"));
        static Outcome LossWickets(int lives) => new(OutcomeKind.Loss, 2, "Lose", "Lost by " + By(lives, "Wicket"));

        if (againstComputer)
        {
            // The computer's lives are tested first, so if both sides are at 0 the human wins.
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
            // The order of the tests depends on the player number so that both devices agree when
            // both sides are at 0: player 1 finds its own 0 first and loses, player 2 finds the
            // other's 0 first and wins.
            if (localPlayerNo == 1)
            {
                return ownLives <= 0 ? LossWickets(otherLives) : WinWickets(ownLives);
            }
            return otherLives <= 0 ? WinWickets(ownLives) : LossWickets(otherLives);
        }

        // Runs count only while both sides have lives left: 57 against 45 gives "Won by 12 Runs".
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
            // Only the kind is replaced; at 40 runs each with lives 1 against 3 the text is still
            // "Lost by 3 Wickets".
            return LossWickets(otherLives) with { Kind = OutcomeKind.LossOnLivesAfterEqualRuns };
        }
        var drawPlayer = againstComputer || localPlayerNo == 1 ? 1 : 2;
        return new(OutcomeKind.Draw, drawPlayer, "Draw", "Match Draw");
    }

    /// <summary>Books the result into the player record (a draw counts as a win) and saves it.</summary>
    public void AssignValuesPlayerData(bool win)
    {
        var p = PlayerData;
        var ownRuns = scoreManager.ScoreP1;
        p.lastscore = ownRuns;
        if (p.highestscore < ownRuns)
        {
            p.highestscore = ownRuns;
        }
        p.winaverage = p.totalMatches == 0 ? 0 : 100 * (p.totalWins / p.totalMatches);
        var data = Scene.Find<DataManager>();
        if (win)
        {
            // Booked without a save of its own, since the SavePlayerData call below runs for wins
            // and losses alike.
            p.Wallet.Change(WalletReason.Prize, new WalletChange(Coins: coins, Wins: 1), p.Wallet.CurrentMatch, RecordSave.None);
            data?.PostLeaderboardScore(p.totalWins);
        }
        data?.SavePlayerData(true);
    }

    /// <summary>The window was minimised: a started match is lost 2 s of play after it comes back.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            playerReturn = StartCoroutine(PlayerReturnRoutine());
        }
    }

    private IEnumerator PlayerReturnRoutine()
    {
        yield return new WaitForSeconds(BackgroundLossSeconds);
        // Against the computer this applies even before the match has started; online only
        // afterwards.
        if (isAI || gameStarted)
        {
            GameComplete(2, "Lose", "You Lost, Because You Left The Match");
        }
    }
}
