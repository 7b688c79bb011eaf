/*
 * Checks that a resume snapshot comes through the wire whole and that a damaged one is read as
 * null. Both tests send their content through the JSON round trip of MatchRecordTests first, so
 * FromWire sees values as they arrive and not as they were built.
 */
namespace Stumpora.Protocol.Tests;

public sealed class ResumeSnapshotTests
{
    private static readonly MatchState State = new(12, 40, 12, 40, 3, 1, 7, new PowerCounts(1, 0, 2), new PowerCounts(0, 1, 1));

    private static readonly ResumeSnapshot Sample = new(77, 41, 38, State, [4, 17, 33, 52, 68, 91], 2, true);

    private static object? Travel(object? value) => MatchRecordTests.Travel(value);

    [Fact]
    public void A_snapshot_survives_the_wire_unchanged()
    {
        var back = ResumeSnapshot.FromWire(Travel(Sample.ToWire()))!;
        Assert.Equal((Sample.Request, Sample.SentUpTo, Sample.ReceivedUpTo, Sample.State, Sample.Turn, Sample.Started), (back.Request, back.SentUpTo, back.ReceivedUpTo, back.State, back.Turn, back.Started));
        // Compared apart from the tuple above, since tuple equality would compare an array by
        // reference, while Assert.Equal goes through the items.
        Assert.Equal(Sample.CrashPoints, back.CrashPoints);
    }

    /// <summary>
    /// The array rows each break one thing: turn 3, a negative SentUpTo, a state of two items, a
    /// crash point given as text, 33 crash points, and a missing last item.
    /// </summary>
    public static TheoryData<object?> Bad => new()
    {
        null,
        "snapshot",
        new object?[] { 77, 41, 38, State.ToWire(), new object?[] { 4 }, 3, true },
        new object?[] { 77, -1, 38, State.ToWire(), new object?[] { 4 }, 1, true },
        new object?[] { 77, 41, 38, new object?[] { 1, 2 }, new object?[] { 4 }, 1, true },
        new object?[] { 77, 41, 38, State.ToWire(), new object?[] { "4" }, 1, true },
        new object?[] { 77, 41, 38, State.ToWire(), Enumerable.Repeat<object?>(4, 33).ToArray(), 1, true },
        new object?[] { 77, 41, 38, State.ToWire(), new object?[] { 4 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_forged_or_broken_snapshot_is_refused(object? content) => Assert.Null(ResumeSnapshot.FromWire(Travel(content)));
}
