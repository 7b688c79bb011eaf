using System.Security.Cryptography;
using System.Text;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.TestHost;

/// <summary>
/// Session tickets for test and load runs: "account:name:mac" with an HMAC over the first two parts,
/// under a key made for the run. Stands in for the back-end's logins; never used by the real host.
/// </summary>
public sealed class SignedTickets(byte[] key) : ISessionValidator
{
    public static SignedTickets Fresh() => new(RandomNumberGenerator.GetBytes(32));

    public byte[] Key { get; } = key;

    public string Mint(string accountId, string displayName)
    {
        var body = Encode(accountId) + ":" + Encode(displayName);
        return body + ":" + Mac(body);
    }

    public ValueTask<SessionInfo?> ValidateAsync(string ticket, CancellationToken cancellationToken = default)
    {
        var parts = ticket.Split(':');
        if (parts.Length != 3)
        {
            return ValueTask.FromResult<SessionInfo?>(null);
        }
        var body = parts[0] + ":" + parts[1];
        var expected = Encoding.ASCII.GetBytes(Mac(body));
        var given = Encoding.ASCII.GetBytes(parts[2]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return ValueTask.FromResult<SessionInfo?>(null);
        }
        return ValueTask.FromResult<SessionInfo?>(new SessionInfo(Decode(parts[0]), Decode(parts[1])));
    }

    private string Mac(string body) => Convert.ToHexString(HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes(body)));

    private static string Encode(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    private static string Decode(string hex) => Encoding.UTF8.GetString(Convert.FromHexString(hex));
}
