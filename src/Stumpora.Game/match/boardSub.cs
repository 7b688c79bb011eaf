using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Match;

/// <summary>The board object: its 100 boxes, the mini-map boxes and the crash points.</summary>
public sealed class boardSub : Behaviour
{
    public const float LegendMarkerScale = 0.4679416f;

    /// <summary>Scene data: box indices of the crash points, in order.</summary>
    public readonly List<int> crashPointPredefinedPos = [.. CrashKinds.PredefinedBoxes];

    /// <summary>Scene data: crash pictures (their names are the kinds) on the board and on the mini-map.</summary>
    public List<string> crashSprites { get; internal set; } = [.. CrashKinds.Pictures];
    public List<string> legendCrashSprites { get; internal set; } = [.. CrashKinds.Pictures];

    public int randomvalue { get; internal set; }

    // Sized for the board: the match scene is built for every match a simulation plays.
    public readonly List<Vector2?> stepsTransforms = new(BoardLayout.Boxes);
    public readonly List<Vector2> legndStepsTransform = new(BoardLayout.Boxes);
    public readonly List<CrashPointMarker> crashPointArray = [];
    public readonly List<Vector2> crashPointsArrayPositions = [];
    public readonly List<int> crashPosAsStepsOnBoard = [];

    /// <summary>Scene data: the board's boxes in child order (a missing child leaves its slot empty).</summary>
    public readonly Func<int, Vector2?> boxSource = i => BoardLayout.BoxCenter(i);

    public bool isAI { get; init; }

    public bool IsAwake { get; private set; }

    protected override void Awake()
    {
        for (var i = 0; i < BoardLayout.Boxes; i++)
        {
            stepsTransforms.Add(boxSource(i));
            legndStepsTransform.Add(BoardLayout.MiniMapCell(i));
        }
        IsAwake = true;
        if (isAI)
        {
            SetCrashPoints(createMarkers: true);
        }
    }

    /// <summary>
    /// The predefined crash points. Against the computer the markers are made at once; online,
    /// player 2's device only lists them, and every device makes them when the list arrives.
    /// </summary>
    public void SetCrashPoints(bool createMarkers)
    {
        foreach (var c in crashPointPredefinedPos)
        {
            if (createMarkers)
            {
                createCrashPoints(c);
            }
            crashPointsArrayPositions.Add(BoxAt(c));
            crashPosAsStepsOnBoard.Add(c);
        }
    }

    /// <summary>Receives the crash-point list of an online match; impossible boxes are dropped.</summary>
    public void AssignCrashPosIfClient(IReadOnlyList<int> crashPosSteps)
    {
        foreach (var c in crashPosSteps)
        {
            if (c != 0 && c != 49 && c <= 99 && c >= 0 && !(c >= 50 && c <= 59))
            {
                createCrashPoints(c);
                crashPointsArrayPositions.Add(BoxAt(c));
                crashPosAsStepsOnBoard.Add(c);
            }
        }
    }

    public void createCrashPoints(int c)
    {
        var position = BoxAt(c);
        var picture = crashSprites[randomvalue];
        randomvalue++;
        if (randomvalue >= crashSprites.Count)
        {
            randomvalue = 0;
        }
        // The mini-map copy takes the picture after the counter has moved on.
        var legendPicture = legendCrashSprites[randomvalue % legendCrashSprites.Count];
        crashPointArray.Add(new CrashPointMarker(c, position, picture, legendPicture, LegendMarkerScale));
    }

    private Vector2 BoxAt(int c) =>
        c >= 0 && c < stepsTransforms.Count && stepsTransforms[c] is { } p ? p : throw new ArgumentOutOfRangeException(nameof(c), c, "No box there.");
}
