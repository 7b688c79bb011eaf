using System.Security.Cryptography;

namespace Stumpora.Protocol;

/// <summary>
/// HMAC-SHA256 (RFC 2104) and SHA-256 over one reusable SHA-256 context per thread. The one-shot
/// calls set up a new context every time, and that set-up takes a lock shared by every thread of
/// the process: a simulation on every core spent most of its time waiting there.
/// </summary>
public static class DiceMac
{
    private const int BlockBytes = 64;
    private const byte InnerPad = 0x36;
    private const byte OuterPad = 0x5c;

    // A context holds no value between calls (each ends in a reset), so a thread's one serves every caller on it.
    [ThreadStatic]
    private static IncrementalHash? t_sha256;

    private static IncrementalHash Sha256 => t_sha256 ??= IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    /// <summary>SHA-256 of <paramref name="data"/> into <paramref name="hash"/> (32 bytes).</summary>
    public static void Hash(ReadOnlySpan<byte> data, Span<byte> hash)
    {
        var sha = Sha256;
        sha.AppendData(data);
        sha.GetHashAndReset(hash);
    }

    /// <summary>HMAC-SHA256 of <paramref name="message"/> under <paramref name="key"/> into <paramref name="mac"/> (32 bytes); the same bytes as <see cref="HMACSHA256.HashData(ReadOnlySpan{byte}, ReadOnlySpan{byte}, Span{byte})"/>.</summary>
    public static void Compute(ReadOnlySpan<byte> key, ReadOnlySpan<byte> message, Span<byte> mac)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mac.Length, SHA256.HashSizeInBytes, nameof(mac));
        var sha = Sha256;
        Span<byte> block = stackalloc byte[BlockBytes];
        Span<byte> padded = stackalloc byte[BlockBytes];
        Span<byte> inner = stackalloc byte[SHA256.HashSizeInBytes];
        try
        {
            block.Clear();
            if (key.Length > BlockBytes)
            {
                // A key longer than a block is replaced by its hash.
                sha.AppendData(key);
                sha.GetHashAndReset(block);
            }
            else
            {
                key.CopyTo(block);
            }
            Xor(block, InnerPad, padded);
            sha.AppendData(padded);
            sha.AppendData(message);
            sha.GetHashAndReset(inner);
            Xor(block, OuterPad, padded);
            sha.AppendData(padded);
            sha.AppendData(inner);
            sha.GetHashAndReset(mac);
        }
        finally
        {
            // The key is a match's secret seed until it is revealed: no copy of it stays on the stack.
            CryptographicOperations.ZeroMemory(block);
            CryptographicOperations.ZeroMemory(padded);
            CryptographicOperations.ZeroMemory(inner);
        }
    }

    private static void Xor(ReadOnlySpan<byte> block, byte pad, Span<byte> into)
    {
        for (var i = 0; i < BlockBytes; i++)
        {
            into[i] = (byte)(block[i] ^ pad);
        }
    }
}
