using System.Security.Cryptography;
using System.Text;

namespace Stumpora.Server.Backend.Security;

/// <summary>Random bearer secrets (session tickets, social tokens); only their hashes are stored.</summary>
public static class Tickets
{
    /// <summary>256 random bits, URL-safe.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A short random identifier (account ids, row ids): 96 bits in hex.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>SHA-256 of a secret, for storage and lookup; a leaked table holds no usable tickets.</summary>
    public static string HashOf(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
