using System.Text.Json;

namespace Stumpora.Protocol;

/// <summary>
/// The server's notice that a room of two is complete: sent once, the same to both players, with
/// the player number (1 or 2) of each actor, fixed for the room's life.
/// </summary>
public static class PairedFrame
{
    public const string Name = "paired";

    public static void WriteBody(Utf8JsonWriter w, IEnumerable<(int Actor, int Number)> seats)
    {
        w.WriteStartArray("seats");
        foreach (var (actor, number) in seats)
        {
            w.WriteStartObject();
            w.WriteNumber("actor", actor);
            w.WriteNumber("number", number);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Actor number to player number; empty when the frame is malformed.</summary>
    public static Dictionary<int, int> Read(JsonElement frame)
    {
        var seats = new Dictionary<int, int>();
        if (!frame.TryGetProperty("seats", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return seats;
        }
        foreach (var seat in list.EnumerateArray())
        {
            if (seat.TryGetProperty("actor", out var a) && a.TryGetInt32(out var actor)
                && seat.TryGetProperty("number", out var n) && n.TryGetInt32(out var number) && number is 1 or 2)
            {
                seats[actor] = number;
            }
        }
        return seats;
    }
}
