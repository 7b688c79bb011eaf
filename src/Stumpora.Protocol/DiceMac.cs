using System.Security.Cryptography;

namespace Stumpora.Protocol;

/// <summary>
/// HMAC-SHA256 (RFC 2104) and SHA-256, computed here: each of the platform's hash calls goes into
/// the system's crypto library (and its one-shot calls set up a context under a lock shared by every
/// thread), which cost a die roll far more than hashing its few short blocks. A thread keeps its last
/// keys ready (<see cref="KeyedStates"/>), so a call allocates nothing and hashes only its message.
/// </summary>
public static class DiceMac
{
    [ThreadStatic]
    private static KeyedStates? t_keys;

    /// <summary>SHA-256 of <paramref name="data"/> into <paramref name="hash"/> (32 bytes).</summary>
    public static void Hash(ReadOnlySpan<byte> data, Span<byte> hash)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(hash.Length, SHA256.HashSizeInBytes, nameof(hash));
        Span<uint> state = stackalloc uint[Sha256Blocks.StateWords];
        Sha256Blocks.Initial.CopyTo(state);
        Sha256Blocks.Finish(state, 0, data, hash);
    }

    /// <summary>HMAC-SHA256 of <paramref name="message"/> under <paramref name="key"/> into <paramref name="mac"/> (32 bytes); the same bytes as <see cref="HMACSHA256.HashData(ReadOnlySpan{byte}, ReadOnlySpan{byte}, Span{byte})"/>.</summary>
    public static void Compute(ReadOnlySpan<byte> key, ReadOnlySpan<byte> message, Span<byte> mac)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mac.Length, SHA256.HashSizeInBytes, nameof(mac));
        Span<uint> inner = stackalloc uint[Sha256Blocks.StateWords];
        Span<uint> outer = stackalloc uint[Sha256Blocks.StateWords];
        Span<byte> innerHash = stackalloc byte[Sha256Blocks.HashBytes];
        try
        {
            (t_keys ??= new KeyedStates()).Load(key, inner, outer);
            Sha256Blocks.Finish(inner, Sha256Blocks.BlockBytes, message, innerHash);
            Sha256Blocks.Finish(outer, Sha256Blocks.BlockBytes, innerHash, mac);
        }
        finally
        {
            // States after the key's block stand for the key: none stays on the stack.
            CryptographicOperations.ZeroMemory(System.Runtime.InteropServices.MemoryMarshal.AsBytes(inner));
            CryptographicOperations.ZeroMemory(System.Runtime.InteropServices.MemoryMarshal.AsBytes(outer));
            CryptographicOperations.ZeroMemory(innerHash);
        }
    }
}
