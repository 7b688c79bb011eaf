/*
 * Checks how match records turn into wire values and back, and what the readers refuse. Travel
 * writes a value as JSON and reads it again, so the round-trip tests compare what a receiver would
 * get and not the object that was sent. The refusal tests pass hand-made arrays straight to
 * FromWire, which answers null for bad content instead of throwing. The snapshot tests use Travel
 * too.
 */
using System.Buffers;
using System.Text.Json;

namespace Stumpora.Protocol.Tests;

public sealed class MatchRecordTests
{
    private static readonly MatchState Sample = new(12, 40, 12, 40, 3, 1, 7, new PowerCounts(1, 0, 2), new PowerCounts(0, 1, 1));

    /// <summary>Through the wire and back, as the room relays it.</summary>
    internal static object? Travel(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so this block has to end before
        // WrittenMemory is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            WireValues.Write(w, value);
        }
        return WireValues.Read(JsonDocument.Parse(buffer.WrittenMemory).RootElement);
    }

    [Fact]
    public void Records_survive_the_wire_unchanged()
    {
        Assert.Equal(Sample, MatchState.FromWire(Travel(Sample.ToWire())));
        Assert.Equal(new SequencedEvent(7, "x"), SequencedEvent.FromWire(Travel(new SequencedEvent(7, "x").ToWire())));
        Assert.Equal(new Acknowledgement(14, 9), Acknowledgement.FromWire(Travel(new Acknowledgement(14, 9).ToWire())));
    }

    /// <summary>
    /// After null and a short array, each row is Sample's thirteen values with one changed: a -1 in
    /// front, 4 lives where Sample has 3, a count one above MaxCount, and the text "7" where a
    /// number belongs.
    /// </summary>
    public static TheoryData<object?> BadStates => new()
    {
        null,
        new object?[] { 1, 2, 3 },
        new object?[] { -1, 40, 12, 40, 3, 1, 7, 1, 0, 2, 0, 1, 1 },
        new object?[] { 12, 40, 12, 40, 4, 1, 7, 1, 0, 2, 0, 1, 1 },
        new object?[] { 12, 40, 12, 40, 3, 1, 7, 1, 0, 2, 0, 1, MatchState.MaxCount + 1 },
        new object?[] { 12, 40, 12, 40, 3, 1, "7", 1, 0, 2, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void A_state_out_of_range_or_of_the_wrong_shape_is_refused(object? content) => Assert.Null(MatchState.FromWire(content));

    [Fact]
    public void Events_and_acknowledgements_without_a_valid_number_are_refused()
    {
        // Zero is refused although 7 passes above, and the text "1" is not converted to a number.
        Assert.Null(SequencedEvent.FromWire(new object?[] { 0, 1 }));
        Assert.Null(SequencedEvent.FromWire(new object?[] { "1", 1 }));
        Assert.Null(SequencedEvent.FromWire(5));
        Assert.Null(Acknowledgement.FromWire(new object?[] { new byte[] { 1, 2 }, 3 }));
        Assert.Null(Acknowledgement.FromWire(new object?[] { new byte[] { 1 }, -3 }));
    }

    [Fact]
    public void The_difference_names_each_field_that_differs()
    {
        var other = Sample with { Lives2 = 0, Balls = 6 };
        // The receiver's value stands left of the arrow and the argument's right of it; fields
        // that agree are left out, so equal states give an empty text.
        Assert.Equal("lives2 1->0, balls 7->6", Sample.Difference(other));
        Assert.Equal("", Sample.Difference(Sample));
    }

    [Fact]
    public void Only_the_match_codes_are_known()
    {
        Assert.All(new byte[] { 0, 1, 2, 4, 15, 18, 22, 23, 24, 30, 31, 100 }, c => Assert.True(MatchEventCode.IsKnown(c)));
        // Several of these sit right beside known codes: 3 below 4, 25 above 24, 29 and 32 around
        // 30 and 31, 99 and 101 around 100.
        Assert.All(new byte[] { 3, 11, 12, 25, 29, 32, 99, 101, 199 }, c => Assert.False(MatchEventCode.IsKnown(c)));
    }
}
