namespace Stumpora.Game.Content;

/// <summary>One rewind card: its story and one effect (a move, a move with a free hit, or a power).</summary>
public sealed record rewindCards(
    string story,
    string story2,
    string reactionText,
    int steps,
    bool isPositive,
    bool ismovement,
    bool isfreehit,
    bool isplusone,
    bool isshield)
{
    public bool IsPowerCard => !ismovement && (isplusone || isshield);
}
