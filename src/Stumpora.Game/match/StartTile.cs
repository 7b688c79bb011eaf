namespace Stumpora.Game.Match;

/// <summary>A start tile under a waiting piece; once dropped it falls and is gone after <see cref="delay"/>.</summary>
public sealed class StartTile(int playerNo)
{
    public readonly int playerNo = playerNo;
    public readonly float delay = 1.5f;
    public double droppedAt { get; private set; } = double.NaN;

    public bool IsDropped => !double.IsNaN(droppedAt);

    public void Drop(double now) => droppedAt = now;

    public bool IsGone(double now) => IsDropped && now - droppedAt >= delay;
}
