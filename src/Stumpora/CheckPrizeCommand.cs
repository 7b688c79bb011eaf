using System.Text.Json;
using Stumpora.Game;
using Stumpora.Protocol.Wallet;

namespace Stumpora;

/// <summary>
/// For the back-end: reads one prize check (JSON) on standard input, plays the record again headless
/// and writes the verdict (JSON) on standard output; exit 0 when it vouches for the prize, 1 when not,
/// 2 when the input is not a check.
/// </summary>
public static class CheckPrizeCommand
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static int Run(TextReader input, TextWriter output, TextWriter error)
    {
        PrizeCheck? check;
        try
        {
            check = JsonSerializer.Deserialize<PrizeCheck>(input.ReadToEnd(), Json);
        }
        catch (JsonException e)
        {
            error.WriteLine($"Stumpora: not a prize check: {e.Message}");
            return 2;
        }
        if (check is not { Record: not null, Seed.Length: Protocol.DiceStream.SeedBytes, Reference: not null, Rolls: not null })
        {
            error.WriteLine("Stumpora: not a prize check: it needs the record, the 32-byte seed, the match and its rolls");
            return 2;
        }
        var verdict = PrizeRecordCheck.Check(check);
        output.WriteLine(JsonSerializer.Serialize(verdict, Json));
        return verdict.Vouched ? 0 : 1;
    }
}
