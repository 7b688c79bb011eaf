using System.Globalization;

namespace Stumpora.Bench.Backend;

/// <summary>Command line: --db sqlite | postgres:CONNECTION, --seconds, --concurrency, --players, --scenario, --servers URL,URL.</summary>
public sealed record BenchOptions(string Database, double Seconds, int Concurrency, int Players, string Scenario, string[] Servers)
{
    public static BenchOptions Parse(string[] args)
    {
        string Value(string name, string fallback)
        {
            var at = Array.IndexOf(args, "--" + name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }
        return new BenchOptions(
            Value("db", "sqlite"),
            double.Parse(Value("seconds", "10"), CultureInfo.InvariantCulture),
            int.Parse(Value("concurrency", "64"), CultureInfo.InvariantCulture),
            int.Parse(Value("players", "1000000"), CultureInfo.InvariantCulture),
            Value("scenario", "all"),
            Value("servers", "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
