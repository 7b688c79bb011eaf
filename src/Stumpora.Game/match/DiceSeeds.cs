using System.Buffers.Binary;
using System.Security.Cryptography;
using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// Where the seed of a match against the computer comes from. A host given this service with
/// <see cref="Cryptographic"/> set (a player's game) draws it from the system's generator; every
/// other host (simulations, tests, screenshots, a game given --seed) derives it from the scene's
/// seed, so the same seed plays the same match.
/// </summary>
public sealed class DiceSeeds(bool cryptographic)
{
    private static ReadOnlySpan<byte> Label => "stumpora/die/local"u8;

    public bool Cryptographic { get; } = cryptographic;

    public static byte[] For(DiceSeeds? policy, ulong sceneSeed)
    {
        if (policy is { Cryptographic: true })
        {
            return DiceStream.NewSeed();
        }
        Span<byte> message = stackalloc byte[Label.Length + 8];
        Label.CopyTo(message);
        BinaryPrimitives.WriteUInt64LittleEndian(message[Label.Length..], sceneSeed);
        return SHA256.HashData(message);
    }
}
