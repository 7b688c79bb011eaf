/*
 * Hash writes four fields joined by '$': scheme, iteration count, salt and hash, the last two in
 * Base64, which never contains '$'. Verify takes the count and hash length from that text rather
 * than from this instance, so stored hashes keep working after the configured iterations change.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Stumpora.Server.Backend.Security;

/// <summary>PBKDF2-HMAC-SHA256 with a random salt; the iteration count is stored with each hash.</summary>
public sealed class PasswordHasher(int iterations)
{
    public const int RecommendedIterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    /// <summary>
    /// Built on the first Verify without a stored hash, then reused. It needs an instance of its
    /// own because a field initializer can't call Hash on this one.
    /// </summary>
    private readonly Lazy<string> _dummy = new(() => new PasswordHasher(iterations).Hash("not a password"));

    public int Iterations { get; } = iterations;

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Checks a password; with no stored hash it spends the same time, so unknown accounts cannot be told by timing.</summary>
    public bool Verify(string password, string? stored)
    {
        var parts = (stored ?? _dummy.Value).Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            return false;
        }
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, count, HashAlgorithmName.SHA256, expected.Length);
        // The null test comes after the derivation so that the work is done either way, and it
        // refuses even the password the dummy was made from.
        return stored is not null && CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
