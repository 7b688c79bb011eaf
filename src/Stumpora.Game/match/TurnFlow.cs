using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Match;

/// <summary>The turn flow of a match: the start of play, the die button, free hits, the hand-over and the power window.</summary>
public sealed class TurnFlow : Behaviour
{
    // Who hands the turn over: the human on this device, the computer, or the room.
    [Resolved] private GameManager game { get; set; } = null!;
    [Resolved] private AIManager? aiManager { get; set; }
    [Resolved] private IMatchNetwork? network { get; set; }

    // What a turn opens and closes.
    [Resolved] private PlayerManager playerManager { get; set; } = null!;
    [Resolved] private DiceManager diceManager { get; set; } = null!;
    [Resolved] private TimeManager timeManager { get; set; } = null!;
    [Resolved] private IPlayControls controls { get; set; } = null!;
    [Resolved] private IMatchBanners banners { get; set; } = null!;
    [Resolved] private IMatchPowers powerManager { get; set; } = null!;
    [Resolved] private NewTutorialManager? tutorial { get; set; }

    /// <summary>Play starts: the intro closes and the first turn timer runs.</summary>
    public void StartTheGame()
    {
        controls.HideIntro();
        var flags = game.Flags;
        var privateRoom = flags.isPrivateRoom;
        game.gameStop = false;
        flags.isPrivateRoom = false;
        // In the first match the turn timer waits for the lesson's die tap.
        if ((!game.isPlayerTurn || game.isAI) && !game.TutorialOn)
        {
            timeManager.StartGame();
        }
        game.gameStarted = true;
        var p = game.PlayerData;
        network?.SendName(p.player_Name);
        if (!game.isAI)
        {
            network?.SendTeam(p.player_TeamPicId);
        }
        if (privateRoom)
        {
            var room = WalletBooking.RoomMatch + game.Settings.GetString(StoredKeys.RoomName);
            p.Wallet.Change(WalletReason.Stake, new WalletChange(Coins: -(game.coins / 2), Lives: -1, Matches: 1), room);
        }
        if (game.isAI && game.isPlayerTurn)
        {
            DiceRollInteraction(1);
            OpenPlayerStuff(!game.TutorialOn);
        }
    }

    /// <summary>The die button (mouse or Space): rolls when the button is the player's to press.</summary>
    public void DiceButton()
    {
        // A press the die would refuse changes nothing, not even a lesson's pause. No ball is
        // played while the match waits for a dropped connection.
        if (timeManager.held || !controls.diceInteractable || tutorial is { } t && t.IsLocked(TutorialButton.Dice) || !diceManager.CanRoll)
        {
            return;
        }
        game.Recorder?.Add(Protocol.ReplayStepKind.Die);
        diceManager.DiceTimer();
        diceManager.diceRoll();
    }

    /// <summary>An accepted roll: the turn timer stops and the turn arrow hides.</summary>
    public void diceClicked()
    {
        timeManager.StopTimer();
        OpenPlayerStuff(false);
    }

    /// <summary>The same player rolls again. Nothing happens once the match has stopped.</summary>
    public void FreeHit(bool isNegative)
    {
        if (game.gameStop)
        {
            return;
        }
        game.Flags.IsFreeHit = true;
        if (game.isAI)
        {
            game.isPlayerBusy = false;
            if (game.currentPlayer() == 1)
            {
                DiceRollInteraction(1);
                OpenPlayerStuff(true);
                banners.OpenFreehitPanel();
                game.PlaySound(SoundCue.FreeHit);
                timeManager.StartTimer(1);
            }
            else
            {
                DiceRollInteraction(0);
                OpenPlayerStuff(false);
                game.PlaySound(SoundCue.FreeHit);
                timeManager.StartTimer(2);
                playerManager.checkAITurn();
                ShowFreeHitOpponent();
            }
            return;
        }
        game.hasFreeHit = true;
        DiceRollInteraction(1);
        timeManager.StartTimer(playerManager.localPlayerNo);
        game.StatusLine = "Player Free Hit";
        game.isPlayerTurn = true;
        OpenPlayerStuff(true);
        banners.OpenFreehitPanel();
        game.PlaySound(SoundCue.FreeHit);
        network?.SendFreeHit();
        game.ZoomOutFromPlayer();
        game.isPlayerBusy = false;
    }

    public void ShowFreeHitOpponent()
    {
        banners.OpenFreeHitOpponent();
        game.PlaySound(SoundCue.Button);
    }

    /// <summary>Online: this device's turn is over; the other player is named in the turn event.</summary>
    public void TurnEnded()
    {
        DiceRollInteraction(0);
        if (game.isPlayerTurn)
        {
            game.StatusLine = "Player Turn Ended";
            network?.SendTurn(playerManager.localPlayerNo == 1 ? 2 : 1);
            game.isPlayerTurn = false;
            OpenPlayerStuff(false);
        }
        game.Flags.IsFreeHit = false;
    }

    /// <summary>Online: the turn event arrived; the named player starts 2 s later.</summary>
    public void CheckTurn(int turnNo) => StartCoroutine(CheckTurnRoutine(turnNo));

    private IEnumerator CheckTurnRoutine(int turnNo)
    {
        yield return new WaitForSeconds(GameManager.OnlineHandOverSeconds);
        game.isPlayerBusy = false;
        game.hasFreeHit = false;
        game.ispowertimer = true;
        if (turnNo == playerManager.localPlayerNo)
        {
            DiceRollInteraction(1);
            game.isPlayerTurn = true;
            OpenPlayerStuff(true);
            timeManager.StartTimer(turnNo);
        }
        else
        {
            game.isPlayerTurn = false;
            DiceRollInteraction(0);
            OpenPlayerStuff(false);
        }
        game.PlaySound(SoundCue.PlayerChange);
    }

    public void CheckAITurn()
    {
        if (!game.gameStop)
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

    public void DiceRollInteraction(int interaction) => controls.OpenAndCloseDice(interaction);

    public void OpenPlayerStuff(bool isOpen) => controls.playerTurnStuffOpen(isOpen);

    /// <summary>The power window ended: the move is settled.</summary>
    public void PowerTimerFinish()
    {
        playerManager.playerMoveComplete();
        game.isPlayerBusy = false;
    }

    public void OpenPowerButtons(int side)
    {
        if (side == 1)
        {
            powerManager.EnablePlayer1PowerButtons();
        }
        else
        {
            if (!game.isAI)
            {
                powerManager.EnablePlayer2PowerButtons();
            }
            powerManager.DisablePlayer1PowerButtons();
        }
    }
}
