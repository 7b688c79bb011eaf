using System.Globalization;
using System.Security.Cryptography;
using Stumpora.Engine.Timing;

namespace Stumpora.Game.Account;

/// <summary>
/// A guest's custom id: the current UTC time in ticks, as decimal text, followed by 128 random
/// bits, so that nobody can sign in as a guest by guessing when the account was made.
/// </summary>
public static class GuestId
{
    public static string Create(IClock clock) =>
        clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// "Guest" and four characters of the id's random part: the time in front is the same for every
    /// guest made in the same hour or so. An id without a random part gives its first four.
    /// </summary>
    public static string GuestName(string customId)
    {
        var dash = customId.IndexOf('-', StringComparison.Ordinal);
        var part = dash >= 0 && customId.Length - dash > 4 ? customId[(dash + 1)..] : customId;
        return "Guest" + part[..Math.Min(4, part.Length)];
    }
}
