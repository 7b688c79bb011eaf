using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Stumpora.Protocol;

/// <summary>
/// The die's random stream of one match, fixed by a 32-byte secret seed before the first roll and
/// published as SHA-256(seed). Roll r gets its own key, HMAC-SHA256(seed, "stumpora/die/roll" ||
/// r), handed out when the roll happens; draw j of that roll is HMAC-SHA256(key, j) read as a
/// big-endian unsigned 64-bit number, modulo 6 (a face index; the bias of 6 / 2^64 is nil). Both
/// ends of the match and anyone holding the revealed seed compute the same draws.
/// </summary>
public static class DiceStream
{
    public const int SeedBytes = 32;
    public const int KeyBytes = 32;
    public const int Faces = 6;

    /// <summary>More rolls than any match has; a larger roll number is a forged request.</summary>
    public const int MaxRolls = MatchState.MaxCount;

    private static ReadOnlySpan<byte> RollLabel => "stumpora/die/roll"u8;

    /// <summary>A new seed from the system's cryptographic generator.</summary>
    public static byte[] NewSeed() => RandomNumberGenerator.GetBytes(SeedBytes);

    /// <summary>The published commitment to a seed: its SHA-256.</summary>
    public static byte[] Commit(ReadOnlySpan<byte> seed)
    {
        var hash = new byte[SHA256.HashSizeInBytes];
        DiceMac.Hash(seed, hash);
        return hash;
    }

    /// <summary>Whether a revealed seed is the one committed to (compared in constant time).</summary>
    public static bool Opens(ReadOnlySpan<byte> seed, ReadOnlySpan<byte> commitment) =>
        seed.Length == SeedBytes && commitment.Length == SHA256.HashSizeInBytes
        && CryptographicOperations.FixedTimeEquals(Commit(seed), commitment);

    /// <summary>The key of roll <paramref name="roll"/> (0 is the match's first roll).</summary>
    public static byte[] RollKey(ReadOnlySpan<byte> seed, int roll)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(roll);
        Span<byte> message = stackalloc byte[RollLabel.Length + 4];
        RollLabel.CopyTo(message);
        BinaryPrimitives.WriteUInt32BigEndian(message[RollLabel.Length..], (uint)roll);
        var key = new byte[KeyBytes];
        DiceMac.Compute(seed, message, key);
        return key;
    }

    /// <summary>Draw <paramref name="draw"/> of a roll: a face index 0 to 5, each equally likely.</summary>
    public static int Draw(ReadOnlySpan<byte> rollKey, int draw)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draw);
        Span<byte> counter = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(counter, (uint)draw);
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        DiceMac.Compute(rollKey, counter, mac);
        return (int)(BinaryPrimitives.ReadUInt64BigEndian(mac) % Faces);
    }
}
