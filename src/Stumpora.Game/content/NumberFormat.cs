using System.Globalization;
using System.Text;

namespace Stumpora.Game.Content;

/// <summary>Numbers as every screen writes them.</summary>
public static class NumberFormat
{
    /// <summary>The digits of <paramref name="value"/> with a comma before every group of three from the right.</summary>
    public static string InsertCommas(long value)
    {
        if (value < 0)
        {
            return "-" + InsertCommas(-value);
        }
        var digits = value.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(digits.Length + (digits.Length / 3));
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                text.Append(',');
            }
            text.Append(digits[i]);
        }
        return text.ToString();
    }
}
