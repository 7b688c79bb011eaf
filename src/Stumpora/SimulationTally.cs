namespace Stumpora;

/// <summary>
/// What a run learned of the matches of one match type. Whole numbers only, so tallies of blocks
/// of matches add up to the same figures in any order and on any number of threads.
/// </summary>
public sealed class SimulationTally(int matchType)
{
    public const int PowerKinds = 3;
    public const int CardKinds = 4;

    public int MatchType { get; } = matchType;

    public long Matches { get; private set; }

    public long Stuck { get; private set; }

    public long Ended => Matches - Stuck;

    public long Wins { get; private set; }

    public long Losses { get; private set; }

    public long Draws { get; private set; }

    public long EndedByWickets { get; private set; }

    /// <summary>The prize the matches were played for.</summary>
    public int Prize { get; private set; }

    public Histogram Runs1 { get; } = new();

    public Histogram Runs2 { get; } = new();

    public Histogram Wickets1 { get; } = new();

    public Histogram Wickets2 { get; } = new();

    public Histogram Balls { get; } = new();

    /// <summary>Match length in whole seconds of game time.</summary>
    public Histogram Seconds { get; } = new();

    public Histogram Powers1 { get; } = new();

    public Histogram Powers2 { get; } = new();

    public Histogram CardsPerMatch { get; } = new();

    /// <summary>Powers used, per side and kind: plus one, shield, super power for side 1, then side 2.</summary>
    public long[] PowerUses { get; } = new long[2 * PowerKinds];

    /// <summary>Cards drawn: movement, movement with a free hit, plus one, shield.</summary>
    public long[] Cards { get; } = new long[CardKinds];

    public long ComputerStrikes { get; private set; }

    public long ComputerStrikeHits { get; private set; }

    /// <summary>Game time of the ended matches, in milliseconds.</summary>
    public long GameMilliseconds { get; private set; }

    /// <summary>Frames run for every match, stuck ones too: the work the run did.</summary>
    public long Frames { get; private set; }

    public void Add(SimulatedMatch match)
    {
        Matches++;
        Frames += match.Frames;
        Prize = match.Prize;
        if (!match.Ended)
        {
            // A stuck match has no result: it is counted, and kept out of every figure.
            Stuck++;
            return;
        }
        Wins += match.Result == "Win" ? 1 : 0;
        Losses += match.Result == "Lose" ? 1 : 0;
        Draws += match.Result == "Draw" ? 1 : 0;
        EndedByWickets += match.Wickets1 >= 3 || match.Wickets2 >= 3 ? 1 : 0;
        Runs1.Add(match.Runs1);
        Runs2.Add(match.Runs2);
        Wickets1.Add(match.Wickets1);
        Wickets2.Add(match.Wickets2);
        Balls.Add(match.Balls);
        Seconds.Add((int)match.GameSeconds);
        Powers1.Add(match.Powers1);
        Powers2.Add(match.Powers2);
        CardsPerMatch.Add(match.Cards.Sum());
        for (var i = 0; i < PowerUses.Length; i++)
        {
            PowerUses[i] += match.PowerUses[i];
        }
        for (var i = 0; i < Cards.Length; i++)
        {
            Cards[i] += match.Cards[i];
        }
        ComputerStrikes += match.ComputerStrikes;
        ComputerStrikeHits += match.ComputerStrikeHits;
        GameMilliseconds += (long)Math.Round(match.GameSeconds * 1000);
    }

    public void Merge(SimulationTally other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Matches == 0)
        {
            return;
        }
        Matches += other.Matches;
        Frames += other.Frames;
        Stuck += other.Stuck;
        Prize = other.Prize;
        Wins += other.Wins;
        Losses += other.Losses;
        Draws += other.Draws;
        EndedByWickets += other.EndedByWickets;
        foreach (var (mine, theirs) in Histograms.Zip(other.Histograms))
        {
            mine.Merge(theirs);
        }
        for (var i = 0; i < PowerUses.Length; i++)
        {
            PowerUses[i] += other.PowerUses[i];
        }
        for (var i = 0; i < Cards.Length; i++)
        {
            Cards[i] += other.Cards[i];
        }
        ComputerStrikes += other.ComputerStrikes;
        ComputerStrikeHits += other.ComputerStrikeHits;
        GameMilliseconds += other.GameMilliseconds;
    }

    private IEnumerable<Histogram> Histograms => [Runs1, Runs2, Wickets1, Wickets2, Balls, Seconds, Powers1, Powers2, CardsPerMatch];
}
