namespace Stumpora.Engine.Timing;

/// <summary>
/// Frame time as the game sees it: real seconds from the host's clock, and game seconds
/// scaled by <see cref="TimeScale"/> (0 pauses game time while real-time waits go on).
/// </summary>
public sealed class GameTime
{
    private double _timeScale = 1.0;

    /// <summary>Game seconds advanced by the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds advanced by the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public double TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Real seconds until game time reaches <paramref name="gameTime"/> at the current scale (+∞ while paused).</summary>
    public double RealSecondsUntil(double gameTime)
    {
        if (gameTime <= Time)
        {
            return 0;
        }
        return _timeScale > 0 ? (gameTime - Time) / _timeScale : double.PositiveInfinity;
    }

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/>.</summary>
    public void Tick(double realSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(realSeconds);
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * _timeScale);
        RealTime += realSeconds;
        Time += realSeconds * _timeScale;
        FrameCount++;
    }
}
