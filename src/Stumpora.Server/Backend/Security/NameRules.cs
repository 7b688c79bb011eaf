using System.Globalization;
using System.Text;
using ICU4N.Text;

namespace Stumpora.Server.Backend.Security;

/// <summary>
/// Names as identity systems take them (after the PRECIS profiles): NFKC, no controls, no
/// direction overrides or invisible characters, no unassigned or private code points, spaces
/// made plain and single.
/// </summary>
public static class NameRules
{
    /// <summary>The name normalised, or null when it holds a character a name may not.</summary>
    public static string? Normalize(string value)
    {
        // ICU's own tables: the runtime's normaliser is off in invariant-globalization mode.
        var text = Normalizer2.NFKCInstance.Normalize(value);
        var result = new StringBuilder(text.Length);
        var lastWasSpace = false;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i))
            {
                return null;
            }
            var rune = Rune.GetRuneAt(text, i);
            if (rune.Utf16SequenceLength == 2)
            {
                i++;
            }
            if (Rune.IsWhiteSpace(rune))
            {
                if (!lastWasSpace)
                {
                    result.Append(' ');
                }
                lastWasSpace = true;
                continue;
            }
            if (!Allowed(rune))
            {
                return null;
            }
            result.Append(rune.ToString());
            lastWasSpace = false;
        }
        return result.ToString().Trim();
    }

    /// <summary>The form two user names are compared by: case-folded confusable skeleton.</summary>
    public static string UsernameKey(string normalizedUsername) => Confusables.Skeleton(normalizedUsername);

    private static bool Allowed(Rune rune)
    {
        // Hangul fillers and the Khmer vowel inherents draw nothing though they are letters.
        if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x17B4 or 0x17B5)
        {
            return false;
        }
        return Rune.GetUnicodeCategory(rune) switch
        {
            // Cf holds the direction marks and overrides, zero-width spaces and joiners, and the tags.
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}
