namespace Stumpora.Protocol;

/// <summary>
/// One step of a match record, at the frame of the match scene it happened in (1 is the first).
/// <see cref="Late"/>: it came after the match's input had run in that frame (autoplay, the room's
/// watch), so a replay applies it at the same point of the frame.
/// </summary>
public sealed record ReplayStep(int Frame, ReplayStepKind Kind, int A = 0, int B = 0, object? Payload = null, bool Late = false);
