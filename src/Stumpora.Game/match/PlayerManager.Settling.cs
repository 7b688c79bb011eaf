/*
 * Settles a move once it is over. playerMoveComplete tests for a board crash first, then for a
 * collision of the two pieces, and otherwise ends the turn through completeEveryMovement. After a
 * crash the turn end or free hit comes from the playerCrashedDelay coroutine, CrashDelay seconds
 * later, with CrashPending set meanwhile. tempCurrentPlayer says which piece moved, so a move must
 * have set it before settling starts.
 */
using System.Collections;
using Stumpora.Engine.Routines;

namespace Stumpora.Game.Match;

public sealed partial class PlayerManager
{
    public const float CrashDelay = 3f;

    /// <summary>
    /// A crash's consequences are still to come (the 3 s before the turn ends or the free hit).
    /// The die refuses meanwhile: the move's settling clears the busy flag before they land.
    /// </summary>
    public bool CrashPending { get; private set; }

    /// <summary>Settles a move: balls, warnings, crash points, knock-outs, then the turn end.</summary>
    public void playerMoveComplete()
    {
        // Against the computer a ball is counted here only after the computer's move, not after
        // the player's.
        if (_game.isAI && !_game.isPlayerTurn)
        {
            _game.DecreaseMoves();
        }
        _game.ispowertimer = true;
        if (_game.checkwarnings())
        {
            PlayerWarningBoard();
        }
        var moved = PieceOf(tempCurrentPlayer);
        if (_game.checkCrashBoard())
        {
            if (moved.shieldActive)
            {
                // The shield absorbs the crash: the turn ends at once, without the delay or
                // decreaseHealth.
                completeEveryMovement();
                _game.isusingboomerang = false;
                _game.isusingoutnot = false;
            }
            else
            {
                PlayerCrashedBoard();
            }
            return;
        }
        if (checkPlayerCrashedWithPlayer())
        {
            _game.ZoomInOnPlayer(player1, ZoomOnline);
            if (_game.isAI || _game.isPlayerTurn)
            {
                PlayerCrashedWithPlayer();
            }
            else
            {
                // Online, on the device whose turn it is not, the opponent moved, so the piece hit
                // is the local one. This branch starts no delay and ends no turn.
                var own = localPlayerNo == 2 ? player2 : player1;
                _game.ShowBoardOutAnimation(own);
                own.decreaseHealth(CrashDelay);
            }
            return;
        }
        completeEveryMovement();
    }

    /// <summary>Both pieces on the same count, off box 0, and the one that did not move unshielded.</summary>
    public bool checkPlayerCrashedWithPlayer()
    {
        if (player1.currentPlayerPosBox != player2.currentPlayerPosBox)
        {
            return false;
        }
        var box0 = _board.GetBoxPositionAt(0);
        if (player1.position == box0 || player2.position == box0)
        {
            return false;
        }
        var other = tempCurrentPlayer == 1 ? player2 : player1;
        return !other.shieldActive;
    }

    public void PlayerCrashedBoard()
    {
        var moved = PieceOf(tempCurrentPlayer);
        _game.ShowBoardCrashAnimation(moved);
        StartCoroutine(playerCrashedDelay(false));
        _game.PlaySound(SoundCue.Lose);
        moved.decreaseHealth(CrashDelay);
    }

    public void PlayerCrashedWithPlayer()
    {
        Player victim;
        if (_game.isAI)
        {
            victim = tempCurrentPlayer == 1 ? player2 : player1;
        }
        else
        {
            var ownTurn = _game.isPlayerTurn;
            victim = localPlayerNo == 2 ? (ownTurn ? player1 : player2) : (ownTurn ? player2 : player1);
            // Online the victim becomes the examined piece; against the computer tempCurrentPlayer
            // keeps the mover, which playerCrashedDelay reads.
            tempCurrentPlayer = victim.playerNo;
        }
        _game.ShowBoardOutAnimation(victim);
        _game.ZoomInOnPlayer(victim, ZoomOnline);
        victim.decreaseHealth(0);
        StartCoroutine(playerCrashedDelay(true));
        _game.PlaySound(SoundCue.Lose);
    }

    public IEnumerator playerCrashedDelay(bool withPlayer)
    {
        CrashPending = true;
        yield return new WaitForSeconds(CrashDelay);
        // The die refuses while this is set, so it is cleared before the free hit or the next turn
        // begins.
        CrashPending = false;
        if (withPlayer)
        {
            if (!_game.isAI)
            {
                _game.FreeHit(false);
                yield break;
            }
            // The free hit needs a mover whose turn it is. If a rewind card sends piece 2 onto
            // piece 1 in player 1's turn, tempCurrentPlayer is 2 while isPlayerTurn is true, so
            // the turn just ends.
            if ((_game.isPlayerTurn && tempCurrentPlayer == 1) || (!_game.isPlayerTurn && tempCurrentPlayer == 2))
            {
                _game.FreeHit(false);
                yield break;
            }
        }
        _game.isPlayerBusy = true;
        completeEveryMovement();
    }

    /// <summary>The turn ends: overs checked, the other player takes over.</summary>
    public void completeEveryMovement()
    {
        _game.isPlayerBusy = false;
        if (!_game.isAI && _game.isPlayerTurn)
        {
            _game.TurnEnded();
        }
        _game.CheckOvers();
        // changePlayer comes first, because checkAITurn tests the _currentPlayer it sets.
        if (_game.isAI)
        {
            changePlayer();
            _game.startTimer();
            checkAITurn();
        }
        _game.ZoomOutFromPlayer();
    }
}
