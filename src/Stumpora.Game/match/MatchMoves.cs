using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Match;

/// <summary>The moves of a match: a settled roll moves a piece, the board answers (crash points, milestones, the mini-map), runs and lives are booked.</summary>
public sealed class MatchMoves : Behaviour
{
    [Resolved] private Spawned<Warning> warnings { get; set; } = null!;
    [Resolved] private GameManager game { get; set; } = null!;
    [Resolved] private PlayerManager playerManager { get; set; } = null!;
    [Resolved] private BoardManager boardManager { get; set; } = null!;
    [Resolved] private ScoreManager scoreManager { get; set; } = null!;
    [Resolved] private IPowerRewards powerRewards { get; set; } = null!;
    [Resolved] private IMatchBanners banners { get; set; } = null!;
    [Resolved] private IMiniMap miniMap { get; set; } = null!;
    [Resolved] private IMatchCamera zoom { get; set; } = null!;
    [Resolved] private MatchRelay relay { get; set; } = null!;
    [Resolved] private IRewindCards? rewindManager { get; set; }
    [Resolved] private IMatchAnimations? effects { get; set; }
    [Resolved] private IMilestoneScreen? screen { get; set; }
    [Resolved] private IMatchSounds? sound { get; set; }

    /// <summary>The die settled on <paramref name="steps"/> (or a plus-one step): the mover's piece goes.</summary>
    public void diceRollComplete(int steps)
    {
        if (game.isAI)
        {
            playerManager.MovePlayer(steps);
        }
        else
        {
            relay.SendMoveAndOver(steps, game.currentPlayer());
        }
        sound?.StopSfx();
        game.PlaySound(SoundCue.RollComplete);
    }

    /// <summary>A rewind card moves piece <paramref name="playerNo"/> by <paramref name="steps"/>.</summary>
    public void rewindCardComplete(int steps, int playerNo)
    {
        if (game.isAI)
        {
            playerManager.MovePlayer(steps, playerNo);
        }
        else
        {
            relay.SendMoveAndOver(steps, playerNo);
        }
    }

    /// <summary>Runs to the scoreboard side of <paramref name="playerNo"/>.</summary>
    public void AddScore(int playerNo, int totalSteps)
    {
        var side = SideOf(playerNo);
        if (side != 0)
        {
            scoreManager.AddScore(side, totalSteps);
        }
    }

    public void HealthDecrease(int playerNo) => scoreManager.DecreaseHealth(game.isAI ? (game.currentPlayer() == 1 ? 1 : 2) : SideOf(playerNo));

    /// <summary>Scoreboard side of a player: 1 for this device's own player, 2 for the other, 0 for no player.</summary>
    public int SideOf(int playerNo)
    {
        if (game.isAI)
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
        var ownIsTwo = !game.isAI && playerManager.localPlayerNo == 2;
        return side == 1 ? (ownIsTwo ? playerManager.player2 : playerManager.player1) : (ownIsTwo ? playerManager.player1 : playerManager.player2);
    }

    /// <summary>Does the piece that just moved stand on a crash point that counts now?</summary>
    public bool checkCrashBoard()
    {
        var position = playerManager.currentPlayerPosition();
        var shieldOwner = game.isAI ? playerManager._currentPlayer : playerManager.tempCurrentPlayer;
        var shielded = playerManager.PieceOf(shieldOwner).shieldActive;
        if (game.Flags.IsFreeHit)
        {
            return boardManager.checkCrashWithRunOut(position) && !shielded;
        }
        return !shielded && boardManager.checkCrash(position);
    }

    /// <summary>The start tiles fall away the first time both pieces have left the start.</summary>
    public void DropTiles()
    {
        if (game.isDroped)
        {
            return;
        }
        game.isDroped = true;
        foreach (var tile in game.ExtraTiles)
        {
            tile.Drop(Time.Time);
        }
    }

    public void reached50_100(string reached)
    {
        if (reached == "50")
        {
            screen?.Show50th();
        }
        else
        {
            screen?.Show100th();
        }
        effects?.reached50_100(reached, playerManager.PieceOf(playerManager.tempCurrentPlayer));
        game.PlaySound(SoundCue.Century);
        if (reached == "100")
        {
            powerRewards.AddPowerReward(boardManager.GetBoxPositionAt(100), 0, 0);
        }
    }

    public void ShowBoardCrashAnimation(Player piece)
    {
        var kind = game.currentcrashpointstate;
        effects?.Crash(kind ?? CrashKinds.Pictures[0], piece.position);
        var at = piece.position;
        zoom.ZoomInTowardsPlayer(() => at, PlayerManager.ZoomOnline);
        banners.playerCrashedAfterEffect(kind ?? "");
    }

    public void ShowBoardOutAnimation(Player piece)
    {
        game.currentcrashpointstate = "Out";
        effects?.Crash("Out", piece.position);
        var at = piece.position;
        zoom.ZoomInTowardsPlayer(() => at, PlayerManager.ZoomOnline);
    }

    public void ShowStepBubble(Player piece, int count)
    {
        effects?.StepBubble(piece.position, count);
        game.PlaySound(SoundCue.StepBubble);
    }

    /// <summary>A crash point lies just ahead: a warning pops up over it (where anything is shown: the rules never read it).</summary>
    public void ShowWarningCrashAnimation()
    {
        if (Host.Presentation)
        {
            warnings.Add(Scene, new Warning());
        }
    }

    public void LeaveGlow(int playerNo, Vector2 at) => effects?.Glow(playerNo, at);

    /// <summary>Moves a mini-map marker towards box <paramref name="box"/> (the box the piece will stand on).</summary>
    public void UpdateAerialView(int playerNo, int box)
    {
        var legend = boardManager.legendStepsPosition;
        var index = box >= 101 ? box - 100 : box;
        var target = legend[Math.Clamp(index % BoardLayout.Boxes, 0, legend.Count - 1)];
        miniMap.AimAerialMarker(playerNo, target);
    }

    public void PlaceLegendMarkers(Vector2 at)
    {
        miniMap.PlaceAerialMarkers(at);
    }

    /// <summary>The die showed 5: a rewind card comes in instead of a move.</summary>
    public void PlayRewindCardAppearAnim()
    {
        // The card's overlay takes the die away until the card has played out.
        game.isPlayerBusy = true;
        effects!.PlayRewindCardAppearAnim();
    }

    /// <summary>The card's entrance ended: one card fewer is left, and one is drawn.</summary>
    public void openRewindCard()
    {
        if (game.RewindCardLimit > 0)
        {
            game.RewindCardLimit--;
        }
        zoom.ZoomOutFromPlayer();
        rewindManager!.GetTheCard();
    }

    /// <summary>The die's bias rule: true refuses the value <paramref name="steps"/>.</summary>
    public bool playerCrashCheckProbablity(int steps)
    {
        var mover = game.currentPlayer();
        var m = playerManager.PieceOf(mover == 2 ? 2 : 1).currentPlayerPosBox;
        var o = playerManager.PieceOf(mover == 2 ? 1 : 2).currentPlayerPosBox;
        return IsRefused(m, o, steps, game.RewindCardLimit);
    }

    /// <summary>The bias rule on counts: mover at m, the other piece at o, candidate s.</summary>
    public static bool IsRefused(int m, int o, int s, int rewindCardsLeft) => DiceRule.Refusal(m, o, s, rewindCardsLeft) is not null;
}
