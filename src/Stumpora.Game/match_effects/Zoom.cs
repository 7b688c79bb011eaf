using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// The match camera: an overview of the board, or close on a moving piece. Zoom levels are
/// given as view sizes (smaller is closer), as the match asks for them (4.2, 3.2).
/// </summary>
public sealed class Zoom : Behaviour
{
    /// <summary>View size of the overview, where the whole board fits the canvas width.</summary>
    public const float OverviewSize = 7f;

    public static readonly Vector2 BoardCentre = BoardLayout.CellCenter(4.5f, 4.5f);

    public float zoomSpeed = 3f;
    public float followSpeed = 5f;

    public Player? followed;
    public float targetSize = OverviewSize;
    public float currentSize = OverviewSize;
    public Vector2 position = BoardCentre;

    /// <summary>Camera magnification for a view size.</summary>
    public static float Magnification(float size) => OverviewSize / size;

    public void ZoomInOnPlayer(Player piece, float size)
    {
        followed = piece;
        targetSize = size;
    }

    public void ZoomOutFromPlayer()
    {
        followed = null;
        targetSize = OverviewSize;
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        currentSize += (targetSize - currentSize) * Math.Min(1f, zoomSpeed * dt);
        var goal = followed is { } p ? Vector2.Lerp(BoardCentre, p.position, 0.85f) : BoardCentre;
        position += (goal - position) * Math.Min(1f, followSpeed * dt);
    }
}
