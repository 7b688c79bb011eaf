namespace Stumpora.Engine.Platform;

/// <summary>A sound made from samples, ready to play.</summary>
public interface ISound
{
    string Name { get; }

    double Seconds { get; }
}

/// <summary>
/// Sound output. Without an audio device the backend is silent: everything is accepted
/// and nothing is heard, so callers never need to ask.
/// </summary>
public interface IAudio
{
    bool Available { get; }

    /// <summary>Makes a sound from mono samples in [-1, 1].</summary>
    ISound Create(string name, float[] samples, int sampleRate);

    void Play(ISound sound, float volume);

    void Stop(ISound sound);

    /// <summary>Changes the volume of a sound, also while it plays.</summary>
    void SetVolume(ISound sound, float volume);

    bool IsPlaying(ISound sound);

    /// <summary>Called once per frame (streams are refilled here).</summary>
    void Update();
}
