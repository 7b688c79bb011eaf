namespace Stumpora.Protocol;

/// <summary>
/// The match as the device that stayed holds it, for a game that was closed and came back: the
/// last number it sent (the returning game takes everything up to it as applied), the last number
/// it received from the returning game (whose numbering goes on after it), its settled state, the
/// crash points, the player whose turn comes next, and whether the game had started.
/// </summary>
public sealed record ResumeSnapshot(int Request, int SentUpTo, int ReceivedUpTo, MatchState State, int[] CrashPoints, int Turn, bool Started)
{
    public const int MaxCrashPoints = 32;

    public object?[] ToWire() => [Request, SentUpTo, ReceivedUpTo, State.ToWire(), CrashPoints.Cast<object?>().ToArray(), Turn, Started];

    /// <summary>Null unless every part is there and in range.</summary>
    public static ResumeSnapshot? FromWire(object? content)
    {
        if (content is not object?[] { Length: 7 } p || p[0] is not int request || p[1] is not int sent || p[2] is not int received
            || MatchState.FromWire(p[3]) is not { } state || p[4] is not object?[] { Length: <= MaxCrashPoints } crash || p[5] is not int turn || p[6] is not bool started)
        {
            return null;
        }
        if (sent < 0 || received < 0 || turn is not (1 or 2) || crash.Any(c => c is not int box || box is < 0 or > MatchState.MaxCount))
        {
            return null;
        }
        return new ResumeSnapshot(request, sent, received, state, [.. crash.Cast<int>()], turn, started);
    }
}
