using System.Collections.Frozen;
using System.Text;
using ICU4N.Text;

namespace Stumpora.Server.Backend.Security;

/// <summary>
/// The confusable skeleton of Unicode TR39 for the look-alikes that matter in user names: Cyrillic
/// and Greek letters that look Latin, 0/1 against o/l, and "rn" against "m". Two names with one
/// skeleton (after case folding) are one name.
/// </summary>
public static class Confusables
{
    // Look-alike, then what it looks like, one pair per position.
    private const string From =
        "авеорсухѕіјԁһԛԝүкмнтӏАВЕКМНОРСТХУІЈЅӀ" +
        "αορνυικχϲϳΑΒΕΖΗΙΚΜΝΟΡΤΥΧ" +
        "ıɑɡ01Iǀ";

    private const string To =
        "abeopcyxsijdhqwykmhtlABEKMHOPCTXYlJSl" +
        "aopvuikxcjABEZHlKMNOPTYX" +
        "iagolll";

    private static readonly FrozenDictionary<char, char> Map = From.Zip(To).ToFrozenDictionary(p => p.First, p => p.Second);

    /// <summary>
    /// The case-folded skeleton: NFD, lower case, look-alikes mapped, "m" as "rn", NFD again. Case folds
    /// first, so "ANNIE" is "annie"; a capital I is then an i, not the l it resembles.
    /// </summary>
    public static string Skeleton(string text)
    {
        var mapped = new StringBuilder(text.Length);
        foreach (var c in Normalizer2.NFDInstance.Normalize(text).ToLowerInvariant())
        {
            mapped.Append(Map.TryGetValue(c, out var to) ? to : c);
        }
        return Normalizer2.NFDInstance.Normalize(mapped.ToString().Replace("m", "rn", StringComparison.Ordinal));
    }
}
