using System.Numerics;

namespace Stumpora.Game.Match;

/// <summary>The short-lived effects the rules start (match_effects): glows, bursts, bubbles, the milestone and the rewind card's entrance.</summary>
public interface IMatchAnimations
{
    void Glow(int playerNo, Vector2 at);

    /// <summary>The burst of a crash point of kind <paramref name="kind"/> (or "Out").</summary>
    void Crash(string kind, Vector2 at);

    void StepBubble(Vector2 at, int count);

    /// <summary>A piece touched box 50 or 100 (<paramref name="reached"/> "50" or "100").</summary>
    void reached50_100(string reached, Player piece);

    /// <summary>The drawer's die showed 5: the card comes in, then the match draws it.</summary>
    void PlayRewindCardAppearAnim();

    /// <summary>The opponent drew card <paramref name="cardNo"/>: the same entrance, then that card.</summary>
    void PlayRewindCardOnServer(int cardNo);
}
