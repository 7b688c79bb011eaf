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

    /// <summary>"Guest" and the first four characters of the id.</summary>
    public static string GuestName(string customId) => "Guest" + customId[..Math.Min(4, customId.Length)];
}
