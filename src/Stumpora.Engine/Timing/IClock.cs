namespace Stumpora.Engine.Timing;

/// <summary>A source of real time in seconds. The host reads it once per frame.</summary>
public interface IClock
{
    double CurrentTime { get; }
}
