using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

public sealed partial class GameManager
{
    public const float OnlineHandOverSeconds = 2f;

    /// <summary>The player who moves on this device: the player to move against the computer, the local player online.</summary>
    public int currentPlayer() => isAI ? playerManager.currentPlayer : playerManager.localPlayerNo;

    /// <summary>The die button (mouse or Space): rolls when the button is the player's to press.</summary>
    public void DiceButton()
    {
        // A press the die would refuse changes nothing, not even a lesson's pause.
        // No ball is played while the match waits for a dropped connection.
        if (timeManager.held || !uiController.diceInteractable || Tutorial is { } t && t.IsLocked(TutorialButton.Dice) || !diceManager.CanRoll)
        {
            return;
        }
        diceManager.DiceTimer();
        diceManager.diceRoll();
    }

    private NewTutorialManager? Tutorial => Scene.Find<NewTutorialManager>();

    /// <summary>An accepted roll: the turn timer stops and the turn arrow hides.</summary>
    public void diceClicked()
    {
        timeManager.StopTimer();
        OpenPlayerStuff(false);
    }

    /// <summary>The die settled on <paramref name="steps"/> (or a plus-one step): the mover's piece goes.</summary>
    public void diceRollComplete(int steps)
    {
        if (isAI)
        {
            playerManager.MovePlayer(steps);
        }
        else
        {
            SendMoveAndOver(steps, currentPlayer());
        }
        Sound?.StopSfx();
        PlaySound(SoundCue.RollComplete);
    }

    /// <summary>A rewind card moves piece <paramref name="playerNo"/> by <paramref name="steps"/>.</summary>
    public void rewindCardComplete(int steps, int playerNo)
    {
        if (isAI)
        {
            playerManager.MovePlayer(steps, playerNo);
        }
        else
        {
            SendMoveAndOver(steps, playerNo);
        }
    }

    private void SendMoveAndOver(int steps, int playerNo)
    {
        if (Network is not { } net || !isPlayerTurn)
        {
            return;
        }
        var p1 = playerManager.player1.currentPlayerPosBox + (playerNo == 1 ? steps : 0);
        var p2 = playerManager.player2.currentPlayerPosBox + (playerNo == 2 ? steps : 0);
        // The piece moves only when the move comes back from the room; until then the die must not roll again.
        isPlayerBusy = true;
        net.SendMove(steps, playerNo, p1, p2);
        if (!hasFreeHit && playerManager.localPlayerNo == 2)
        {
            net.SendOver(scoreManager.totalBalls - 1);
        }
    }

    /// <summary>A move event arrived: an echo of a move both pieces already show is ignored.</summary>
    public void OnMoveEvent(int steps, int playerNo, int player1Pos, int player2Pos)
    {
        if (playerManager.player1.currentPlayerPosBox == player1Pos && playerManager.player2.currentPlayerPosBox == player2Pos)
        {
            return;
        }
        MoveSpecificPlayerToItsPos(playerNo, steps);
    }

    public void MoveSpecificPlayerToItsPos(int playerNo, int steps) => playerManager.MovePlayerOnServer(steps, playerNo);

    public void MovePlayerOnServer(int playerNo, int Steps, int player1Pos, int player2Pos) =>
        Network?.SendMove(Steps, playerNo, player1Pos, player2Pos);

    public void notifyServerToRollDice(int diceNumber)
    {
        if (!isAI)
        {
            Network?.SendDice(diceNumber);
        }
    }

    public void DiceChangeFromServer(int diceNumber) => diceManager.diceRollFromServer(diceNumber);

    /// <summary>Runs to the scoreboard side of <paramref name="playerNo"/>.</summary>
    public void AddScore(int playerNo, int totalSteps)
    {
        var side = SideOf(playerNo);
        if (side != 0)
        {
            scoreManager.AddScore(side, totalSteps);
        }
    }

    public void HealthDecrease(int playerNo) => scoreManager.DecreaseHealth(isAI ? (currentPlayer() == 1 ? 1 : 2) : SideOf(playerNo));

    /// <summary>Scoreboard side of a player: 1 for this device's own player, 2 for the other, 0 for no player.</summary>
    public int SideOf(int playerNo)
    {
        if (isAI)
        {
            return playerNo == 1 ? 1 : 2;
        }
        if (playerNo == playerManager.localPlayerNo)
        {
            return 1;
        }
        return playerNo == playerManager.remotePlayerNo ? 2 : 0;
    }

    /// <summary>The piece shown on a scoreboard side.</summary>
    public Player? SidePiece(int side)
    {
        if (playerManager is null)
        {
            return null;
        }
        var ownIsTwo = !isAI && playerManager.localPlayerNo == 2;
        return side == 1 ? (ownIsTwo ? playerManager.player2 : playerManager.player1) : (ownIsTwo ? playerManager.player1 : playerManager.player2);
    }

    public void DecreaseMoves() => scoreManager.SubtractMoves();

    public void DecreaseMovesWithValue(int balls) => scoreManager.DecreaseMovesbasedOnBalls(balls);

    public void ScoreUpdate() => scoreManager.ScoreUpdate();

    public void CheckOvers() => scoreManager.CheckOvers();

    /// <summary>The same player rolls again. Nothing happens once the match has stopped.</summary>
    public void FreeHit(bool isNegative)
    {
        if (gameStop)
        {
            return;
        }
        Flags.IsFreeHit = true;
        if (isAI)
        {
            isPlayerBusy = false;
            if (currentPlayer() == 1)
            {
                DiceRollInteraction(1);
                OpenPlayerStuff(true);
                uiController.OpenFreehitPanel();
                PlaySound(SoundCue.FreeHit);
                timeManager.StartTimer(1);
            }
            else
            {
                DiceRollInteraction(0);
                OpenPlayerStuff(false);
                PlaySound(SoundCue.FreeHit);
                timeManager.StartTimer(2);
                playerManager.checkAITurn();
                ShowFreeHitOpponent();
            }
            return;
        }
        hasFreeHit = true;
        DiceRollInteraction(1);
        timeManager.StartTimer(playerManager.localPlayerNo);
        StatusLine = "Player Free Hit";
        isPlayerTurn = true;
        OpenPlayerStuff(true);
        uiController.OpenFreehitPanel();
        PlaySound(SoundCue.FreeHit);
        Network?.SendFreeHit();
        ZoomOutFromPlayer();
        isPlayerBusy = false;
    }

    public void ShowFreeHitOpponent()
    {
        uiController.OpenFreeHitOpponent();
        PlaySound(SoundCue.Button);
    }

    /// <summary>The diagnostic status line of an online match.</summary>
    public string StatusLine { get; set; } = "";

    /// <summary>Online: this device's turn is over; the other player is named in the turn event.</summary>
    public void TurnEnded()
    {
        DiceRollInteraction(0);
        if (isPlayerTurn)
        {
            StatusLine = "Player Turn Ended";
            Network?.SendTurn(playerManager.localPlayerNo == 1 ? 2 : 1);
            isPlayerTurn = false;
            OpenPlayerStuff(false);
        }
        Flags.IsFreeHit = false;
    }

    /// <summary>Online: the turn event arrived; the named player starts 2 s later.</summary>
    public void CheckTurn(int turnNo) => StartCoroutine(CheckTurnRoutine(turnNo));

    private IEnumerator CheckTurnRoutine(int turnNo)
    {
        yield return new WaitForSeconds(OnlineHandOverSeconds);
        isPlayerBusy = false;
        hasFreeHit = false;
        ispowertimer = true;
        if (turnNo == playerManager.localPlayerNo)
        {
            DiceRollInteraction(1);
            isPlayerTurn = true;
            OpenPlayerStuff(true);
            timeManager.StartTimer(turnNo);
        }
        else
        {
            isPlayerTurn = false;
            DiceRollInteraction(0);
            OpenPlayerStuff(false);
        }
        PlaySound(SoundCue.PlayerChange);
    }

    public void changePlayer() => playerManager.changePlayer();

    public void startTimer() => timeManager.StartTimer(currentPlayer());

    public void CheckAITurn()
    {
        if (!gameStop)
        {
            playerManager.checkAITurn();
        }
    }

    /// <summary>The computer's roll starts; the die button is not the human's meanwhile.</summary>
    public void AiTurn()
    {
        aiManager?.PlayHisTurn();
        DiceRollInteraction(0);
    }

    public void DiceRollInteraction(int interaction) => uiController.OpenAndCloseDice(interaction);

    public void OpenPlayerStuff(bool isOpen) => uiController.playerTurnStuffOpen(isOpen);

    /// <summary>The die's bias rule: true refuses the value <paramref name="steps"/>.</summary>
    public bool playerCrashCheckProbablity(int steps)
    {
        var mover = currentPlayer();
        var m = playerManager.PieceOf(mover == 2 ? 2 : 1).currentPlayerPosBox;
        var o = playerManager.PieceOf(mover == 2 ? 1 : 2).currentPlayerPosBox;
        return IsRefused(m, o, steps, RewindCardLimit);
    }

    /// <summary>The bias rule on counts: mover at m, the other piece at o, candidate s.</summary>
    public static bool IsRefused(int m, int o, int s, int rewindCardsLeft)
    {
        if (m <= 9 && m + s == o)
        {
            return true;
        }
        if (s == 5 && (m < 10 || rewindCardsLeft == 0))
        {
            return true;
        }
        if (m >= 11 && o > m + s && o - (m + s) >= 7 && (s <= 3 || s == 5))
        {
            return true;
        }
        return m >= 11 && o <= m + s && m > o && m - o >= 7 && s >= 4;
    }

    public void PlayerTurnTutorial() => Tutorial?.PlayerTurnTutorial();

    public void CloseTutorialPanels() => Tutorial?.CloseDiePanels();

    internal bool TutorialOn => Settings.GetInt(StoredKeys.Tutorial, 0) == 1;
}
