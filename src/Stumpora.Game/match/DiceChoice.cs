using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// How a roll's face follows from its draws: the first draw is the candidate; while the rule
/// refuses it the next draw is taken, a 6 among the redraws counting as a 5. <see cref="Draws"/>
/// are the face indices drawn, in order; the last one (after the 6-to-5 turn) is <see cref="Face"/>.
/// </summary>
public sealed record DiceChoice(int Face, IReadOnlyList<int> Draws)
{
    /// <summary>
    /// Past this many draws the first value from 1 to 4 that stands is taken; one always does, and a
    /// roll needing this many draws comes once in 10^20, but both devices must end the same way.
    /// </summary>
    public const int MaxDraws = 256;

    public static DiceChoice Choose(ReadOnlySpan<byte> rollKey, int m, int o, int rewindCardsLeft)
    {
        var draws = new List<int>(2);
        var candidate = DiceStream.Draw(rollKey, 0);
        draws.Add(candidate);
        while (DiceRule.Refusal(m, o, candidate + 1, rewindCardsLeft) is not null)
        {
            if (draws.Count == MaxDraws)
            {
                candidate = FirstStanding(m, o, rewindCardsLeft);
                break;
            }
            var next = DiceStream.Draw(rollKey, draws.Count);
            draws.Add(next);
            candidate = next == 5 ? 4 : next;
        }
        return new DiceChoice(candidate, draws);
    }

    // Apart from Choose, so that the common path captures nothing.
    private static int FirstStanding(int m, int o, int rewindCardsLeft) =>
        Enumerable.Range(0, 4).First(i => DiceRule.Refusal(m, o, i + 1, rewindCardsLeft) is null);

    /// <summary>The candidate value each draw stood for (a redrawn 6 is a 5).</summary>
    public int ValueOf(int draw) => draw == 0 || Draws[draw] != 5 ? Draws[draw] + 1 : 5;
}
