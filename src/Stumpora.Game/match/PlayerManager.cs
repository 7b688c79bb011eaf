/*
 * Keeps the two pieces, whose turn it is and which piece moved last. The public move methods
 * record the mover in tempCurrentPlayer and hand over to StartMove, which sends the piece off and
 * advances its box count. Against the computer, changePlayer flips the turn and checkAITurn then
 * lets the computer play. Online, AssignPlayers has to run before the first move, since
 * MovePlayerOnServer reads localPlayerNo.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>The two pieces and the turn bookkeeping that goes with them.</summary>
public sealed partial class PlayerManager : Behaviour
{
    public const float ZoomOnMove = 4.2f;
    /// <summary>
    /// Also the zoom on a collision, against the computer as well as online.
    /// </summary>
    public const float ZoomOnline = 3.2f;

    public Player player1 { get; init; } = null!;
    public Player player2 { get; init; } = null!;
    public int _currentPlayer { get; private set; } = 1;
    /// <summary>
    /// The piece settling examines. It differs from _currentPlayer when a rewind card moves the
    /// piece of the player not on turn.
    /// </summary>
    public int tempCurrentPlayer = 1;
    public int steps { get; private set; }
    /// <summary>
    /// Stays 0 online, which no player number matches.
    /// </summary>
    public int AiNo { get; private set; }
    public int localPlayerNo { get; private set; }
    public int remotePlayerNo { get; private set; }

    [Resolved] private GameManager _game { get; set; } = null!;
    [Resolved] private BoardManager _board { get; set; } = null!;

    public int currentPlayer => _currentPlayer;

    protected override void Start()
    {
        if (_game.isAI)
        {
            AiNo = 2;
            _game.isPlayerTurn = true;
        }
        player1.position = _board.player1StartPos;
        player2.position = _board.player2StartPos;
        _game.PlaceLegendMarkers(_board.InitialLegendPositionPlayers());
    }

    /// <summary>Online: this device's number and the opponent's.</summary>
    public void AssignPlayers(int localPlayer, int remotePlayer)
    {
        localPlayerNo = localPlayer;
        remotePlayerNo = remotePlayer;
    }

    /// <summary>The piece that moved last: the one settling examines.</summary>
    public System.Numerics.Vector2 currentPlayerPosition() => (tempCurrentPlayer == 1 ? player1 : player2).position;

    public Player CurrentPlayer() => _currentPlayer == 1 ? player1 : player2;

    /// <summary>
    /// Every number other than 1 gives player2, 0 included.
    /// </summary>
    public Player PieceOf(int playerNo) => playerNo == 1 ? player1 : player2;

    /// <summary>Against the computer: the piece of the player to move goes <paramref name="steps"/> boxes.</summary>
    public void MovePlayer(int steps)
    {
        var piece = PieceOf(_game.currentPlayer());
        // Has to name the same player as the piece above, or settling would examine the wrong one.
        tempCurrentPlayer = _currentPlayer;
        this.steps = steps;
        // The zoom is only for show: if it throws InvalidOperationException, the move still
        // starts.
        try
        {
            _game.ZoomInOnPlayer(piece, ZoomOnMove);
        }
        catch (InvalidOperationException)
        {
            Log.Info("Fault in zooming In");
        }
        StartMove(piece, steps, online: false);
    }

    /// <summary>Against the computer, for rewind cards: piece <paramref name="playerNo"/> moves, without zoom.</summary>
    public void MovePlayer(int steps, int playerNo)
    {
        var piece = PieceOf(playerNo);
        tempCurrentPlayer = playerNo;
        this.steps = steps;
        StartMove(piece, steps, online: false);
    }

    /// <summary>Online, on both devices: piece <paramref name="playerNo"/> moves as reported by a move event.</summary>
    public void MovePlayerOnServer(int steps, int playerNo)
    {
        if (localPlayerNo == 2)
        {
            _game.SetBoardStateOnServer(
                player1.currentPlayerPosBox.ToString(System.Globalization.CultureInfo.InvariantCulture),
                (player2.currentPlayerPosBox + steps).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "1");
        }
        var piece = PieceOf(playerNo);
        tempCurrentPlayer = playerNo;
        this.steps = steps;
        _game.ZoomInOnPlayer(piece, ZoomOnline);
        StartMove(piece, steps, online: true);
    }

    /// <summary>
    /// Target and marker are worked out from the old count, so the count is raised after them. From
    /// box 10 with 4 steps the piece heads for box 14, the marker gets 13 and the count becomes 14,
    /// before the piece is known to have arrived.
    /// </summary>
    private void StartMove(Player piece, int steps, bool online)
    {
        piece.MovePlayer(_board.GetBoxPositionAt(piece.currentPlayerPosBox + steps), steps, online);
        NotifyLegendToMove(piece.playerNo, steps, piece.currentPlayerPosBox + steps);
        piece.currentPlayerPosBox += steps;
        // True again on later moves while both counts are above 0, so DropTiles is called
        // repeatedly.
        if (player1.currentPlayerPosBox > 0 && player2.currentPlayerPosBox > 0)
        {
            _game.DropTiles();
        }
    }

    /// <summary>Moves the mini-map marker to the box the piece will stand on.</summary>
    public void NotifyLegendToMove(int playerNo, int steps, int currentStepPos) =>
        _game.UpdateAerialView(playerNo, steps, currentStepPos - 1);

    public void playerBusy(bool isBusy) => _game.isPlayerBusy = isBusy;

    public void PlayerTouched50_100(string reached) => _game.reached50_100(reached);

    public void PlayerWarningBoard() => _game.ShowWarningCrashAnimation();

    /// <summary>
    /// Passes the turn: from player 1, isPlayerTurn becomes false and _currentPlayer 2; from player
    /// 2, true and 1. The die and the player's controls open only when the turn comes to the human
    /// side.
    /// </summary>
    public void changePlayer()
    {
        var a = _game.currentPlayer();
        _game.isPlayerTurn = a != 1;
        _currentPlayer = a == 1 ? 2 : 1;
        _game.PlaySound(SoundCue.PlayerChange);
        var human = AiNo == 1 ? 2 : 1;
        if (_game.currentPlayer() == human)
        {
            _game.DiceRollInteraction(1);
            _game.OpenPlayerStuff(true);
            if (_game.Settings.GetInt(StoredKeys.Tutorial, 0) == 1)
            {
                _game.PlayerTurnTutorial();
            }
        }
        // A free hit does not outlast the turn it was given in.
        _game.Flags.IsFreeHit = false;
    }

    /// <summary>
    /// Does nothing unless the turn has already passed to the computer, so call it after
    /// changePlayer.
    /// </summary>
    public void checkAITurn()
    {
        if (_currentPlayer == AiNo && _game.isAI)
        {
            _game.AiTurn();
        }
    }
}
