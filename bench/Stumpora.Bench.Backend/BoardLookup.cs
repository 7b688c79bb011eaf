using System.Diagnostics;
using System.Globalization;
using Stumpora.Server.Backend.Leaderboards;

namespace Stumpora.Bench.Backend;

/// <summary>The rank structure alone, without HTTP or the database: position look-ups on a full board.</summary>
public static class BoardLookup
{
    public static string Run(int players, int lookups)
    {
        var draw = new Random(42);
        var board = new RankedBoard(Enumerable.Range(0, players).Select(i => (Seeder.Id(i), draw.Next(0, 5000))));
        var times = new double[lookups];
        for (var i = 0; i < lookups; i++)
        {
            var id = Seeder.Id(draw.Next(players));
            var begin = Stopwatch.GetTimestamp();
            _ = board.PositionOf(id);
            times[i] = Stopwatch.GetElapsedTime(begin).TotalMicroseconds;
            if (i % 10 == 0)
            {
                board.Set(Seeder.Id(draw.Next(players)), draw.Next(0, 5000));
            }
        }
        Array.Sort(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"{"rank look-up in memory (" + players + ")",-34} p50 {times[lookups / 2],7:F1} us   p99 {times[(int)(lookups * 0.99)],7:F1} us   max {times[^1],8:F1} us");
    }
}
