using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Stumpora.Protocol;

namespace Stumpora.Server.Sessions;

/// <summary>
/// A running digest of the match events one player sent, each once and in its sender's order:
/// every event folds its code and its payload's canonical form into SHA-256 of the chain so far.
/// The room service keeps one per seat as it relays; the back-end folds a record's events the same
/// way, so a record that tells another match than the room relayed is told apart.
/// </summary>
public sealed class EventChain
{
    private readonly byte[] _all = new byte[SHA256.HashSizeInBytes];
    private readonly byte[] _moves = new byte[SHA256.HashSizeInBytes];

    public EventChain()
    {
    }

    /// <summary>A chain that goes on from where another one stood (the state <see cref="Hashes"/> gave).</summary>
    public EventChain(byte[] all, byte[] moves, int count, int moveCount, bool broken)
    {
        if (all.Length != _all.Length || moves.Length != _moves.Length)
        {
            throw new ArgumentException("A chain's hashes are SHA-256 values");
        }
        all.CopyTo(_all, 0);
        moves.CopyTo(_moves, 0);
        (Count, MoveCount, Broken) = (count, moveCount, broken);
    }

    public int Count { get; private set; }

    public int MoveCount { get; private set; }

    /// <summary>A sender's number was skipped (a connection that came in the middle): the chain cannot vouch for the whole match.</summary>
    public bool Broken { get; private set; }

    public void Break() => Broken = true;

    /// <summary>Folds one event in; <paramref name="payload"/> is the payload's canonical typed-value JSON.</summary>
    public void Add(int code, ReadOnlySpan<byte> payload)
    {
        Fold(_all, code, payload);
        Count++;
        if (code == MatchEventCode.Move)
        {
            Fold(_moves, code, payload);
            MoveCount++;
        }
    }

    /// <summary>The same for a payload as read back from a record.</summary>
    public void Add(int code, object? payload)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var w = new Utf8JsonWriter(buffer))
        {
            WireValues.Write(w, payload);
        }
        Add(code, buffer.WrittenSpan);
    }

    /// <summary>Copies of the two running hashes, to carry the chain on elsewhere.</summary>
    public (byte[] All, byte[] Moves) Hashes() => ([.. _all], [.. _moves]);

    public EventDigest Digest() => new(Convert.ToHexString(_all), Convert.ToHexString(_moves), Count, MoveCount, !Broken);

    /// <summary>Whether a code is one the match numbers and applies (acknowledgements, the rematch and the resume exchange are not).</summary>
    public static bool IsChained(int code) =>
        code is >= 0 and <= byte.MaxValue && MatchEventCode.IsKnown((byte)code)
        && code is not (MatchEventCode.Acknowledgement or MatchEventCode.Rematch or MatchEventCode.ResumeRequest or MatchEventCode.ResumeState);

    private static void Fold(byte[] chain, int code, ReadOnlySpan<byte> payload)
    {
        var length = chain.Length + 1 + payload.Length;
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            chain.CopyTo(rented, 0);
            rented[chain.Length] = (byte)code;
            payload.CopyTo(rented.AsSpan(chain.Length + 1));
            SHA256.HashData(rented.AsSpan(0, length), chain);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
