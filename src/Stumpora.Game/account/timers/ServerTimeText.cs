using System.Globalization;

namespace Stumpora.Game.Account;

/// <summary>The back-end clock's text form (MM/dd/yyyy HH:mm:ss, 24-hour) and the timers' date number.</summary>
public static class ServerTimeText
{
    public const string Pattern = "MM/dd/yyyy HH:mm:ss";

    public static DateTime? Parse(string text) =>
        DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)
            ? when
            : null;

    public static string Format(DateTime when) => when.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>The month, day and year digits of MM/dd/yyyy joined as one number (a month below 10 loses its zero).</summary>
    public static int DateNumber(string date) =>
        int.TryParse(date.Replace("/", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Compares two date numbers as the calendar dates they stand for (MMddyyyy read back).</summary>
    public static int CompareDates(int a, int b) => Ordinal(a).CompareTo(Ordinal(b));

    private static int Ordinal(int dateNumber)
    {
        var year = dateNumber % 10000;
        var day = dateNumber / 10000 % 100;
        var month = dateNumber / 1000000;
        return (year * 10000) + (month * 100) + day;
    }

    /// <summary>A time of day HH:mm:ss, or null when the text is not one.</summary>
    public static TimeSpan? TimeOfDay(string text) =>
        TimeSpan.TryParseExact(text, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var t) ? t : null;
}
