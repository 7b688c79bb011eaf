/*
 * Converts a match record to the bytes of a replay file and back. Write builds the whole JSON in
 * memory, then lays down the magic, the version byte and the gzip of that JSON; Read checks those
 * parts in the same order, unpacks under a cap, parses, and lets ReadJson check ranges and step
 * order. ReadJson and its helpers signal bad content with FormatException, which Read wraps as
 * ReplayFormatException. The final state and step payloads pass through WireValues. StepChain
 * hashes the output of WriteStep, so the shape of a step matters beyond the file.
 */
using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Stumpora.Protocol;

/// <summary>
/// The file form of a match record: "STRP", a version byte, then the record as compressed JSON.
/// Written once here; the game stores it and the back-end keeps online ones.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Write stamps this value and Read accepts no other, so raising it makes files of the earlier
    /// version unreadable unless Read is taught both.
    /// </summary>
    public const byte Version = 1;

    /// <summary>Above a long online match's size by far; the back-end refuses larger uploads.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>What the JSON may grow to when unpacked, so a small forged file cannot take the memory.</summary>
    public const int MaxJsonBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Its length fixes the layout: the version byte sits at index 4 and the packed JSON starts at
    /// index 5.
    /// </summary>
    private static readonly byte[] Magic = "STRP"u8.ToArray();

    public static byte[] Write(MatchReplay replay)
    {
        var json = new ArrayBufferWriter<byte>();
        // The JSON writer buffers, so the block must end (dispose flushes) before WrittenSpan is
        // read below.
        using (var w = new Utf8JsonWriter(json))
        {
            WriteJson(w, replay);
        }
        using var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(Version);
        // Gzip writes its last data and trailer on dispose, so the bytes are taken only after this
        // block; leaveOpen keeps that dispose from closing the file stream.
        using (var zip = new GZipStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zip.Write(json.WrittenSpan);
        }
        return file.ToArray();
    }

    /// <summary>Reads a record; a damaged or foreign file throws <see cref="ReplayFormatException"/> with one line saying why.</summary>
    public static MatchReplay Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"not a match record: {file.Length} bytes is more than a record can be ({MaxFileBytes})");
        }
        // The extra byte is the version: a file of just "STRP" is refused here, so the index below
        // is always inside the span.
        if (file.Length < Magic.Length + 1 || !file[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("not a match record (it does not start with STRP)");
        }
        var version = file[Magic.Length];
        if (version != Version)
        {
            throw new ReplayFormatException($"a match record of version {version}; this game reads version {Version}");
        }
        // Stays outside the try because Unpack already reports its failures as
        // ReplayFormatException.
        var json = Unpack(file[(Magic.Length + 1)..].ToArray());
        try
        {
            // The document is disposed on return, so ReadJson has to copy everything out; no
            // JsonElement may end up in the result.
            using var doc = JsonDocument.Parse(json);
            return ReadJson(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
        {
            throw new ReplayFormatException("a damaged match record: " + e.Message, e);
        }
    }

    /// <summary>
    /// Unpacks in pieces of up to 16 KB, so the size is checked as the data grows and not after it
    /// is all in memory.
    /// </summary>
    private static byte[] Unpack(byte[] packed)
    {
        try
        {
            using var zip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var json = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = zip.Read(buffer)) > 0)
            {
                // Tested before the piece is stored, so the buffer never holds more than
                // MaxJsonBytes; exactly that many bytes still pass. The exception thrown here is
                // no InvalidDataException and leaves with its own message.
                if (json.Length + n > MaxJsonBytes)
                {
                    throw new ReplayFormatException("a damaged match record: it unpacks to more than a record can hold");
                }
                json.Write(buffer, 0, n);
            }
            return json.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFormatException("a damaged match record: " + e.Message, e);
        }
    }

    /// <summary>
    /// The property names must match those ReadJson asks for.
    /// </summary>
    private static void WriteJson(Utf8JsonWriter w, MatchReplay r)
    {
        w.WriteStartObject();
        w.WriteString("mode", r.Mode);
        w.WriteNumber("seed", r.Seed);
        w.WriteNumber("match", r.MatchNo);
        w.WriteNumber("coins", r.EntryCoins);
        w.WriteNumber("local", r.LocalPlayerNo);
        w.WriteString("name", r.PlayerName);
        w.WriteNumber("team", r.PlayerTeam);
        w.WriteString("opponent", r.OpponentName);
        w.WriteNumber("at", r.PlayedAt);
        w.WriteString("room", r.Room);
        w.WriteString("code", r.Code);
        w.WriteBoolean("autoplay", r.Autoplay);
        w.WriteNumber("frames", r.Frames);
        w.WriteString("result", r.Result);
        // Written even without a final state, as null, because ReadJson requires the property to
        // exist.
        w.WritePropertyName("final");
        if (r.Final is { } final)
        {
            WireValues.Write(w, final.ToWire());
        }
        else
        {
            w.WriteNullValue();
        }
        w.WriteStartArray("steps");
        foreach (var s in r.Steps)
        {
            WriteStep(w, s);
        }
        w.WriteEndArray();
        // This and notKept are left out at their defaults, and ReadJson treats a missing one as
        // empty or false.
        if (r.Vouch.Length > 0)
        {
            w.WriteString("vouch", r.Vouch);
        }
        if (r.NotKept)
        {
            w.WriteBoolean("notKept", true);
        }
        w.WriteEndObject();
    }

    /// <summary>One step as the file holds it (also what a <see cref="StepChain"/> hashes).</summary>
    public static void WriteStep(Utf8JsonWriter w, ReplayStep s)
    {
        // ReadStep finds the values by position. A roll of face index 3 by player 2 at frame 120
        // becomes [120,5,2,3,0]. Reordering them would break stored files and change each
        // StepChain link.
        w.WriteStartArray();
        w.WriteNumberValue(s.Frame);
        w.WriteNumberValue((int)s.Kind);
        w.WriteNumberValue(s.A);
        w.WriteNumberValue(s.B);
        w.WriteNumberValue(s.Late ? 1 : 0);
        // No placeholder for a missing payload: ReadStep tells the two forms apart by the length,
        // five or six.
        if (s.Payload is not null)
        {
            WireValues.Write(w, s.Payload);
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads the properties in any order they come in; a required one that is missing makes
    /// GetProperty throw, which Read reports as damage.
    /// </summary>
    private static MatchReplay ReadJson(JsonElement e)
    {
        var mode = e.GetProperty("mode").GetString();
        if (mode is not (MatchReplay.AiMode or MatchReplay.OnlineMode))
        {
            throw new FormatException($"unknown mode \"{mode}\"");
        }
        var frames = e.GetProperty("frames").GetInt32();
        var local = e.GetProperty("local").GetInt32();
        if (frames < 0 || local is not (1 or 2))
        {
            throw new FormatException("frames or player number out of range");
        }
        MatchState? final = null;
        // Null means the record has no final state; one that is present but does not convert fails
        // the whole read instead of passing as absent.
        if (e.GetProperty("final").ValueKind != JsonValueKind.Null)
        {
            final = MatchState.FromWire(WireValues.Read(e.GetProperty("final"))) ?? throw new FormatException("the final state is out of range");
        }
        var stepsJson = e.GetProperty("steps");
        // Checked before the list is allocated and any step is read.
        if (stepsJson.GetArrayLength() > MatchReplay.MaxSteps)
        {
            throw new FormatException($"more than {MatchReplay.MaxSteps} steps");
        }
        var steps = new List<ReplayStep>(stepsJson.GetArrayLength());
        var last = 0;
        foreach (var s in stepsJson.EnumerateArray())
        {
            var step = ReadStep(s);
            // Frames may repeat but not go back, and none may pass the match's end: with frames at
            // 100, steps at 5, 5, 9 pass, while 5, 4 or a 101 fail. Starting from 0 also rejects a
            // negative first frame.
            if (step.Frame < last || step.Frame > frames)
            {
                throw new FormatException($"a step at frame {step.Frame} is out of order");
            }
            last = step.Frame;
            steps.Add(step);
        }
        return new MatchReplay
        {
            Mode = mode,
            Seed = e.GetProperty("seed").GetUInt64(),
            MatchNo = e.GetProperty("match").GetInt32(),
            EntryCoins = e.GetProperty("coins").GetInt32(),
            LocalPlayerNo = local,
            PlayerName = Name(e, "name"),
            PlayerTeam = e.GetProperty("team").GetInt32(),
            OpponentName = Name(e, "opponent"),
            PlayedAt = e.GetProperty("at").GetInt64(),
            Room = Name(e, "room"),
            Code = Name(e, "code"),
            Autoplay = e.GetProperty("autoplay").GetBoolean(),
            Frames = frames,
            Result = e.GetProperty("result").GetString() ?? "",
            Final = final,
            Steps = steps,
            Vouch = e.TryGetProperty("vouch", out _) ? Name(e, "vouch") : "",
            NotKept = e.TryGetProperty("notKept", out var notKept) && notKept.GetBoolean(),
        };
    }

    /// <summary>
    /// The inverse of WriteStep; a value that is not an array already throws at GetArrayLength.
    /// </summary>
    private static ReplayStep ReadStep(JsonElement s)
    {
        var n = s.GetArrayLength();
        if (n is < 5 or > 6)
        {
            throw new FormatException("a step needs five or six values");
        }
        var kind = s[1].GetInt32();
        // A cast from int to an enum accepts any number, so an undefined kind has to be caught
        // here.
        if (!Enum.IsDefined(typeof(ReplayStepKind), kind))
        {
            throw new FormatException($"unknown step kind {kind}");
        }
        // The array order differs from the constructor's: index 4 is the late flag, passed last,
        // and index 5 the payload. Only 1 counts as late; another integer reads as false.
        return new ReplayStep(s[0].GetInt32(), (ReplayStepKind)kind, s[2].GetInt32(), s[3].GetInt32(), n == 6 ? WireValues.Read(s[5]) : null, s[4].GetInt32() == 1);
    }

    /// <summary>
    /// Also reads the room, code and vouch texts, hence a limit of four times MaxNameLength,
    /// counted in UTF-16 units. A JSON null becomes an empty string, but a missing property throws.
    /// </summary>
    private static string Name(JsonElement e, string property)
    {
        var text = e.GetProperty(property).GetString() ?? "";
        return text.Length <= MatchReplay.MaxNameLength * 4 ? text : throw new FormatException($"\"{property}\" is too long");
    }

    /// <summary>Short text of a record for logs: mode, match type, result.</summary>
    public static string Describe(MatchReplay r) =>
        new StringBuilder().Append(r.Mode).Append(" match type ").Append(r.MatchNo).Append(", ").Append(r.Result.Length > 0 ? r.Result : "left early").ToString();
}
