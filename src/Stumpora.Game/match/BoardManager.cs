using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Match;

/// <summary>The board's controller: box lookups that wrap at 100, and the crash-point tests.</summary>
public sealed class BoardManager : Behaviour
{
    [Resolved] private PlayerManager _playerManager { get; set; } = null!;

    /// <summary>How many crash points the checks consult.</summary>
    public const int CrashPointCount = 6;

    [Resolved] public boardSub boards = null!;

    public readonly Vector2 player1StartPos = BoardLayout.StartPosition(1);
    public readonly Vector2 player2StartPos = BoardLayout.StartPosition(2);
    public readonly List<Vector2?> stepsPosition = new(BoardLayout.Boxes);
    public readonly List<Vector2> legendStepsPosition = [];

    [Resolved] private GameManager _game { get; set; } = null!;

    protected override void Start()
    {
        stepsPosition.Clear();
        stepsPosition.AddRange(boards.stepsTransforms);
        legendStepsPosition.Clear();
        legendStepsPosition.AddRange(boards.legndStepsTransform);
    }

    /// <summary>Box at an index, wrapping at 100 (count n stands on box n - 1).</summary>
    public Vector2 GetBoxPositionAt(int tempStepPosition)
    {
        if (stepsPosition.Count == 0)
        {
            Start();
        }
        if (tempStepPosition < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(tempStepPosition), tempStepPosition, "There is no box before box 0.");
        }
        var index = tempStepPosition < BoardLayout.Boxes ? tempStepPosition : tempStepPosition % BoardLayout.Boxes;
        return stepsPosition[index] ?? throw new InvalidOperationException($"Box {index} is missing from the board.");
    }

    public Vector2 InitialLegendPositionPlayers() => boards.legndStepsTransform[0];

    /// <summary>True on one of the six crash boxes; records that crash point's kind.</summary>
    public bool checkCrash(Vector2 playerPosition)
    {
        var count = Math.Min(CrashPointCount, boards.crashPointArray.Count);
        for (var i = 0; i < count; i++)
        {
            if (boards.crashPointsArrayPositions[i] == playerPosition)
            {
                _game.currentcrashpointstate = boards.crashPointArray[i].tag;
                return true;
            }
        }
        return false;
    }

    /// <summary>True on a crash box of the kind "RunOut".</summary>
    public bool checkCrashWithRunOut(Vector2 playerPosition)
    {
        var count = Math.Min(CrashPointCount, boards.crashPointArray.Count);
        for (var i = 0; i < count; i++)
        {
            if (boards.crashPointsArrayPositions[i] == playerPosition && boards.crashPointArray[i].tag == CrashKinds.RunOut)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Looks one and two boxes ahead of the piece to move for a crash point; records the first found.</summary>
    public bool checkwarning()
    {
        var pm = _playerManager;
        var piece = pm._currentPlayer == 1 ? pm.player1 : pm.player2;
        var count = Math.Min(CrashPointCount, boards.crashPointArray.Count);
        for (var ahead = 1; ahead <= 2; ahead++)
        {
            var box = GetBoxPositionAt(piece.currentPlayerPosBox + ahead);
            for (var i = 0; i < count; i++)
            {
                if (boards.crashPointsArrayPositions[i] == box)
                {
                    _game.currentcrashpointstate = boards.crashPointArray[i].tag;
                    _game.currentcrashpointtransform = box;
                    return true;
                }
            }
        }
        return false;
    }

    public void SetCrashPosition() => boards.SetCrashPoints(createMarkers: false);

    public IReadOnlyList<int> GetCrashPosition() => boards.crashPosAsStepsOnBoard;

    public void AssignCrashPointsToClient(IReadOnlyList<int> crashPosSteps) => boards.AssignCrashPosIfClient(crashPosSteps);
}
