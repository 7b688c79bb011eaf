/*
 * Makes sounds that hold only a name and a length, and turns each play into a count and a last
 * name.
 */
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Headless;

/// <summary>Sound without a device: accepted and not heard. Remembers what was played last, for tests.</summary>
public sealed class SilentAudio : IAudio
{
    public bool Available => false;

    public string? LastPlayed { get; private set; }

    public int PlayCount { get; private set; }

    /// <summary>
    /// 44100 samples at a rate of 22050 give 2 seconds; a rate of zero or below gives 0 instead of
    /// dividing.
    /// </summary>
    public ISound Create(string name, float[] samples, int sampleRate) =>
        new SilentSound(name, sampleRate > 0 ? samples.Length / (double)sampleRate : 0);

    public void Play(ISound sound, float volume)
    {
        LastPlayed = sound.Name;
        PlayCount++;
    }

    public void Stop(ISound sound)
    {
    }

    public void SetVolume(ISound sound, float volume)
    {
    }

    /// <summary>
    /// False even right after Play, so a wait for the sound's end is over at once.
    /// </summary>
    public bool IsPlaying(ISound sound) => false;

    public void Update()
    {
    }

    private sealed record SilentSound(string Name, double Seconds) : ISound;
}
