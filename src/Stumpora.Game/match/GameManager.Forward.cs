using System.Numerics;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Match;

public sealed partial class GameManager
{
    /// <summary>The power window opens after an arrival.</summary>
    public void StartPowerTimer() => timeManager.StartPowertimer();

    /// <summary>The power window ended: the move is settled.</summary>
    public void PowerTimerFinish()
    {
        playerManager.playerMoveComplete();
        isPlayerBusy = false;
    }

    /// <summary>First running frame of a power window: outside the tutorial, the computer decides on its powers.</summary>
    public void PowerWindowFirstFrame()
    {
        if (!isAI || Settings.GetInt(StoredKeys.Tutorial, 0) != 0)
        {
            return;
        }
        if (!PlusOneUseByAi())
        {
            BoomerangandOutNotoutUsebyAi();
        }
    }

    /// <summary>Lowers a stored power inventory (never below 0) and saves the record on the device.</summary>
    public void SavePower(string power, int totalPower)
    {
        var spent = power switch
        {
            "PlusOne" => new WalletChange(PlusOne: -totalPower),
            "Boomerang" => new WalletChange(Boomerang: -totalPower),
            _ => new WalletChange(Shield: -totalPower),
        };
        PlayerData.Wallet.Change(WalletReason.PowerUse, spent, PlayerData.Wallet.CurrentMatch, RecordSave.Device);
    }

    /// <summary>The opponent's power, replayed: 1 plus one, 2 shield, anything else the super power.</summary>
    public void startPowerAnimFromServer(int powerNo, string? outOrNotOutText = null)
    {
        if (outOrNotOutText is not null)
        {
            outOrNotOut = outOrNotOutText;
        }
        switch (powerNo)
        {
            case 1:
                powerManager.PlayerPlusone();
                break;
            case 2:
                powerManager.Shield();
                break;
            default:
                powerManager.PlayerBoomrangPlus();
                break;
        }
    }

    /// <summary>The opponent's power limits arrived.</summary>
    public void powersValueServer(int plusone, int boomerang, int shield)
    {
        powerManager.player2.PlusOne = plusone;
        powerManager.player2.Boomerang = boomerang;
        powerManager.player2.Shield = shield;
    }

    public void OpenPowerButtons(int side)
    {
        if (side == 1)
        {
            powerManager.EnablePlayer1PowerButtons();
        }
        else
        {
            if (!isAI)
            {
                powerManager.EnablePlayer2PowerButtons();
            }
            powerManager.player1ButtonsEnabled = false;
        }
    }

    public void ClosePowerButtons() => powerManager.DisableAllPowerButtons();

    public void StopTimerInGame() => timeManager.StopTimer();

    /// <summary>Does the piece that just moved stand on a crash point that counts now?</summary>
    public bool checkCrashBoard()
    {
        var position = playerManager.currentPlayerPosition();
        var shieldOwner = isAI ? playerManager._currentPlayer : playerManager.tempCurrentPlayer;
        var shielded = playerManager.PieceOf(shieldOwner).shieldActive;
        if (Flags.IsFreeHit)
        {
            return boardManager.checkCrashWithRunOut(position) && !shielded;
        }
        return !shielded && boardManager.checkCrash(position);
    }

    public bool checkCrashPlayer() => playerManager.checkPlayerCrashedWithPlayer();

    public bool checkwarnings() => boardManager.checkwarning();

    public Vector2 getDefaultZeroPositionOfBoard() => boardManager.GetBoxPositionAt(0);

    public void SetCrashPoints() => boardManager.SetCrashPosition();

    public IReadOnlyList<int> GetCrashPointsAsSteps() => boardManager.GetCrashPosition();

    public void AssignCrashPointsToClient(IReadOnlyList<int> crashPosSteps) => boardManager.AssignCrashPointsToClient(crashPosSteps);

    /// <summary>The start tiles fall away the first time both pieces have left the start.</summary>
    public void DropTiles()
    {
        if (isDroped)
        {
            return;
        }
        isDroped = true;
        foreach (var tile in ExtraTiles)
        {
            tile.Drop(Time.Time);
        }
    }

    public void reached50_100(string reached)
    {
        var screen = Scene.Find<SmdManager>();
        if (reached == "50")
        {
            screen?.Show50th();
        }
        else
        {
            screen?.Show100th();
        }
        Effects?.reached50_100(reached, playerManager.PieceOf(playerManager.tempCurrentPlayer));
        PlaySound(SoundCue.Century);
        if (reached == "100")
        {
            addPower(boardManager.GetBoxPositionAt(100));
        }
    }

    /// <summary>The century reward for the player who reached it.</summary>
    public void addPower(Vector2 fromPos) => uiController.AddPowerReward(fromPos, 0, 0);

    public void SetBoardStateOnServer(string player1Pos, string player2Pos, string playerTurn) =>
        Network?.SendBoardState(player1Pos, player2Pos, playerTurn);

    public void ShowBoardCrashAnimation(Player piece)
    {
        Effects?.Crash(currentcrashpointstate ?? CrashKinds.Pictures[0], piece.position);
        var at = piece.position;
        zoom.ZoomInTowardsPlayer(() => at, PlayerManager.ZoomOnline);
        uiController.playerCrashedAfterEffect(currentcrashpointstate ?? "");
    }

    public void ShowBoardOutAnimation(Player piece)
    {
        currentcrashpointstate = "Out";
        Effects?.Crash("Out", piece.position);
        var at = piece.position;
        zoom.ZoomInTowardsPlayer(() => at, PlayerManager.ZoomOnline);
    }

    public void ShowStepBubble(Player piece, int count)
    {
        Effects?.StepBubble(piece.position, count);
        PlaySound(SoundCue.StepBubble);
    }

    /// <summary>A crash point lies just ahead: a warning pops up over it.</summary>
    public void ShowWarningCrashAnimation() => Scene.Add(new Warning());

    public void LeaveGlow(int playerNo, Vector2 at) => Effects?.Glow(playerNo, at);

    /// <summary>Moves a mini-map marker towards box <paramref name="box"/> (the box the piece will stand on).</summary>
    public void UpdateAerialView(int playerNo, int steps, int box)
    {
        var legend = boardManager.legendStepsPosition;
        var index = box >= 101 ? box - 100 : box;
        var target = legend[Math.Clamp(index % BoardLayout.Boxes, 0, legend.Count - 1)];
        if (playerNo == 1)
        {
            uiController.aerialTarget1 = target;
        }
        else
        {
            uiController.aerialTarget2 = target;
        }
    }

    public void PlaceLegendMarkers(Vector2 at)
    {
        uiController.AerialViewPlayer1 = uiController.aerialTarget1 = at;
        uiController.AerialViewPlayer2 = uiController.aerialTarget2 = at;
    }

    /// <summary>The die showed 5: a rewind card comes in instead of a move.</summary>
    public void PlayRewindCardAppearAnim()
    {
        // The card's overlay takes the die away until the card has played out.
        isPlayerBusy = true;
        Effects!.PlayRewindCardAppearAnim();
    }

    /// <summary>The card's entrance ended: one card fewer is left, and one is drawn.</summary>
    public void openRewindCard()
    {
        if (RewindCardLimit > 0)
        {
            RewindCardLimit--;
        }
        ZoomOutFromPlayer();
        Scene.Find<RewindManager>()!.GetTheCard();
    }

    public void AssignRewindCardOnServer(int rewindNo) => Network?.SendRewindCard(rewindNo);

    public void OpenServerRewindCard(int cardNo) => Effects!.PlayRewindCardOnServer(cardNo);

    /// <summary>A power card: the granted power flies to its button.</summary>
    public void AddPowerRC(Vector2 fromPos, int tempvalue, int cardstate) =>
        uiController.AddPowerRewindCard(fromPos, 0, 0, tempvalue, cardstate);

    public void RewindTutorial() => Scene.Find<NewTutorialManager>()?.Rewind();

    public void ZoomInOnPlayer(Player piece, float size) => zoom.ZoomInOnPlayer(piece, size);

    public void ZoomOutFromPlayer() => zoom.ZoomOutFromPlayer();

    public void PlaySound(SoundCue cue) => Sound?.PlaySfx(cue);

    private AnimManager? Effects => Scene.Find<AnimManager>();
}
