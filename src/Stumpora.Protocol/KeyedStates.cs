using System.Security.Cryptography;

namespace Stumpora.Protocol;

/// <summary>
/// One thread's HMAC-SHA256 keys, ready: for each of the last keys used, the SHA-256 states after its
/// inner and outer padded block. A match asks under its seed for every roll's key and under each
/// roll's key for its draws, so two keys serve nearly every call, and a call then hashes only its message.
/// </summary>
internal sealed class KeyedStates
{
    private const byte InnerPad = 0x36;
    private const byte OuterPad = 0x5c;
    private const int Slots = 2;

    // Most recently used first.
    private readonly Slot[] _slots = [new(), new()];

    private sealed class Slot
    {
        public readonly byte[] Key = new byte[Sha256Blocks.BlockBytes];
        public readonly uint[] Inner = new uint[Sha256Blocks.StateWords];
        public readonly uint[] Outer = new uint[Sha256Blocks.StateWords];
        public int Length = -1;
    }

    /// <summary>The states after <paramref name="key"/>'s inner and outer blocks, into <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public void Load(ReadOnlySpan<byte> key, Span<uint> inner, Span<uint> outer)
    {
        if (key.Length > Sha256Blocks.BlockBytes)
        {
            // A key longer than a block is replaced by its hash (RFC 2104); such keys are not kept.
            Span<byte> hashed = stackalloc byte[Sha256Blocks.HashBytes];
            Span<uint> state = stackalloc uint[Sha256Blocks.StateWords];
            Sha256Blocks.Initial.CopyTo(state);
            Sha256Blocks.Finish(state, 0, key, hashed);
            Prepare(hashed, inner, outer);
            CryptographicOperations.ZeroMemory(hashed);
            return;
        }
        for (var i = 0; i < Slots; i++)
        {
            var slot = _slots[i];
            if (slot.Length == key.Length && CryptographicOperations.FixedTimeEquals(slot.Key.AsSpan(0, key.Length), key))
            {
                MoveToFront(i);
                slot.Inner.CopyTo(inner);
                slot.Outer.CopyTo(outer);
                return;
            }
        }
        var reused = _slots[Slots - 1];
        MoveToFront(Slots - 1);
        Prepare(key, reused.Inner, reused.Outer);
        CryptographicOperations.ZeroMemory(reused.Key);
        key.CopyTo(reused.Key);
        reused.Length = key.Length;
        reused.Inner.CopyTo(inner);
        reused.Outer.CopyTo(outer);
    }

    private void MoveToFront(int index)
    {
        var slot = _slots[index];
        for (var i = index; i > 0; i--)
        {
            _slots[i] = _slots[i - 1];
        }
        _slots[0] = slot;
    }

    private static void Prepare(ReadOnlySpan<byte> key, Span<uint> inner, Span<uint> outer)
    {
        Span<byte> padded = stackalloc byte[Sha256Blocks.BlockBytes];
        Pad(key, InnerPad, padded);
        Sha256Blocks.Initial.CopyTo(inner);
        Sha256Blocks.Compress(inner, padded);
        Pad(key, OuterPad, padded);
        Sha256Blocks.Initial.CopyTo(outer);
        Sha256Blocks.Compress(outer, padded);
        // The key is a match's secret seed until it is revealed: no copy of it stays on the stack.
        CryptographicOperations.ZeroMemory(padded);
    }

    private static void Pad(ReadOnlySpan<byte> key, byte pad, Span<byte> into)
    {
        into.Fill(pad);
        for (var i = 0; i < key.Length; i++)
        {
            into[i] ^= key[i];
        }
    }
}
