using System.Numerics;

namespace Stumpora.Game.Match;

/// <summary>The HUD's mini-map (match_effects) as the pieces move.</summary>
public interface IMiniMap
{
    void AimAerialMarker(int playerNo, Vector2 target);

    void PlaceAerialMarkers(Vector2 at);
}
