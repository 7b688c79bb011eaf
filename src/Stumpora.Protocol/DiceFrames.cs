using System.Security.Cryptography;
using System.Text.Json;

namespace Stumpora.Protocol;

/// <summary>
/// The room service's frames of the die's stream. A paired room holds stream n (1, 2, ... for the
/// matches played in it), committed in the room property <see cref="CommitKey"/> as [stream, SHA-256 of
/// its seed]. A player asks for the key of its own n-th roll (0 first) with op <see cref="DrawOp"/>
/// {stream, n}: the first ask of each n takes the stream's next roll number, later asks repeat the
/// answer, so every device counts only its own rolls and the opponent's, and a slow or repeated ask
/// never moves a draw. Every player in the room is told {stream, roll, actor, n, key}; with
/// {stream, n, of: actor} a player looks up another's roll (told to it alone). At the end each
/// player asks for the seed with op <see cref="SeedOp"/> {stream}; once every player in the room
/// has asked (or the others have gone) the room tells {stream, seed} and commits the next stream.
/// </summary>
public static class DiceFrames
{
    /// <summary>The room property with the commitment; only the service writes it.</summary>
    public const string CommitKey = "DiceCommit";

    public const string DrawOp = "dice";
    public const string DrawNotice = "dice";
    public const string SeedOp = "diceSeed";
    public const string SeedNotice = "diceSeed";

    public static object?[] CommitToWire(int stream, byte[] commitment) => [stream, commitment];

    /// <summary>The stream number and commitment of the room property; null when malformed.</summary>
    public static (int Stream, byte[] Commitment)? CommitFromWire(object? value) =>
        value is object?[] { Length: 2 } parts && parts[0] is int stream && stream > 0 && parts[1] is byte[] { Length: SHA256.HashSizeInBytes } commitment
            ? (stream, commitment)
            : null;

    public static void WriteDraw(Utf8JsonWriter w, int stream, int roll, int actor, int n, ReadOnlySpan<byte> key)
    {
        w.WriteNumber("stream", stream);
        w.WriteNumber("roll", roll);
        w.WriteNumber("actor", actor);
        w.WriteNumber("n", n);
        w.WriteBase64String("key", key);
    }

    /// <summary>A roll's key as the room told it; null when the frame is malformed.</summary>
    public static DiceKey? ReadDraw(JsonElement f) =>
        Number(f, "stream") is { } stream and > 0 && Number(f, "roll") is { } roll and >= 0 and < DiceStream.MaxRolls && Number(f, "actor") is { } actor
        && Number(f, "n") is { } n and >= 0 and < DiceStream.MaxRolls && Bytes(f, "key") is { Length: DiceStream.KeyBytes } key
            ? new DiceKey(stream, roll, actor, n, key)
            : null;

    public static void WriteSeed(Utf8JsonWriter w, int stream, ReadOnlySpan<byte> seed)
    {
        w.WriteNumber("stream", stream);
        w.WriteBase64String("seed", seed);
    }

    /// <summary>The revealed seed of a stream; null when the frame is malformed.</summary>
    public static (int Stream, byte[] Seed)? ReadSeed(JsonElement f) =>
        Number(f, "stream") is { } stream and > 0 && Bytes(f, "seed") is { Length: DiceStream.SeedBytes } seed ? (stream, seed) : null;

    private static int? Number(JsonElement f, string name) =>
        f.ValueKind == JsonValueKind.Object && f.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static byte[]? Bytes(JsonElement f, string name) =>
        f.ValueKind == JsonValueKind.Object && f.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.TryGetBytesFromBase64(out var b) ? b : null;
}
