namespace Stumpora.Game.Match;

public sealed partial class Player
{
    private void Arrive(int steps)
    {
        var pm = _playerManager!;
        _game.AddScore(playerNo, steps);
        if (_game.gameStop)
        {
            // The match ended while the piece was on its way: the runs count, nothing more starts.
            isCentury = false;
            return;
        }
        if (!checkIfUpdatingByServer)
        {
            if (isCentury)
            {
                isCentury = false;
                var moverPiece = _game.isPlayerTurn ? pm.player1 : pm.player2;
                if (ReferenceEquals(moverPiece, this))
                {
                    _game.FreeHit(false);
                    return;
                }
            }
            else if (isfreehit)
            {
                var c = pm._currentPlayer;
                if (c != 1 && c != 2)
                {
                    return;
                }
                var pieceC = c == 1 ? pm.player1 : pm.player2;
                if (ReferenceEquals(pieceC, this) || pieceC.isfreehit)
                {
                    _game.FreeHit(false);
                    pieceC.isfreehit = false;
                    if (pm.player1.currentPlayerPosBox == pm.player2.currentPlayerPosBox)
                    {
                        pm.PlayerCrashedWithPlayer();
                    }
                    return;
                }
            }
            playerMovingComplete();
            return;
        }

        if (isCentury)
        {
            isCentury = false;
            if (_game.isPlayerTurn && (playerNo == 1 || playerNo == 2))
            {
                _game.FreeHit(false);
                return;
            }
            boardUpdatingComplete(steps);
            return;
        }
        if (isfreehit)
        {
            var t = pm.tempCurrentPlayer;
            if ((t == 1 || t == 2) && _game.isPlayerTurn && t == pm.localPlayerNo)
            {
                _game.FreeHit(false);
                isfreehit = false;
                return;
            }
            if ((t == 1 || t == 2) && !_game.isPlayerTurn && t == pm.remotePlayerNo)
            {
                // The mover's device took this move's free hit without settling it (no crash point
                // counts): this device settles nothing either, however late the move came.
                isfreehit = false;
                return;
            }
            playerMovingComplete();
            return;
        }
        boardUpdatingComplete(steps);
    }

    /// <summary>Arrival handling of a move; also the end of a rewind card that moves nothing.</summary>
    public void playerMovingComplete()
    {
        _playerManager!.tempCurrentPlayer = playerNo;
        ArrivalHandling();
    }

    /// <summary>Arrival handling of an online move.</summary>
    public void boardUpdatingComplete(int step) => ArrivalHandling();

    private void ArrivalHandling()
    {
        if (_game.ispowertimer)
        {
            _game.ispowertimer = false;
            _game.StartPowerTimer();
        }
        else
        {
            _game.isPlayerBusy = false;
            _playerManager!.playerMoveComplete();
            _game.ispowertimer = true;
        }
        _game.ShowStepBubble(this, currentPlayerPosBox == 0 ? 1 : currentPlayerPosBox);
    }
}
