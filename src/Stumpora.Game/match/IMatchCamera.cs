using System.Numerics;

namespace Stumpora.Game.Match;

/// <summary>What the rules ask of the match camera (match_effects).</summary>
public interface IMatchCamera
{
    void ZoomInOnPlayer(Player piece, float zoomIn);

    /// <summary>Follows <paramref name="target"/> and zooms towards <paramref name="zoomIn"/>.</summary>
    void ZoomInTowardsPlayer(Func<Vector2> target, float zoomIn);

    /// <summary>Back to the whole board.</summary>
    void ZoomOutFromPlayer();
}
