/*
 * Turns float samples into raylib sounds and plays, stops and frees them. The constructor opens
 * the device and settles Available once; Create then either loads samples through Load and records
 * the result in _sounds, or returns a sound with no native part. Playback calls all go through
 * Native, whose null result turns them into no-ops. Dispose ends the object's use: later calls are
 * still accepted but reach no device.
 */
using Raylib_cs;
using Stumpora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Engine.Raylib;

/// <summary>
/// Sound through raylib's device. When no device opens the game runs silently: every call is
/// accepted and nothing is played.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private readonly List<RaylibSound> _sounds = [];
    private bool _disposed;

    public RaylibAudio(Log log)
    {
        try
        {
            RL.InitAudioDevice();
            Available = RL.IsAudioDeviceReady();
        }
        catch (DllNotFoundException e)
        {
            log.Warning($"Audio library missing ({e.Message}); sound is off.");
        }
        // A missing library also lands here, since the exception leaves Available false, so that
        // case logs both warnings.
        if (!Available)
        {
            log.Warning("No audio device; the game runs silently.");
        }
    }

    public bool Available { get; }

    public ISound Create(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Worked out before the device check so that a silent sound still gets its real length:
        // 22050 samples at 44100 give 0.5 seconds.
        var seconds = sampleRate > 0 ? samples.Length / (double)sampleRate : 0;
        if (!Available || _disposed || samples.Length == 0 || sampleRate <= 0)
        {
            return new RaylibSound(name, seconds, null);
        }
        var sound = new RaylibSound(name, seconds, Load(samples, sampleRate));
        _sounds.Add(sound);
        return sound;
    }

    public void Play(ISound sound, float volume)
    {
        if (Native(sound) is { } s)
        {
            RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            RL.PlaySound(s);
        }
    }

    public void Stop(ISound sound)
    {
        if (Native(sound) is { } s)
        {
            RL.StopSound(s);
        }
    }

    public bool IsPlaying(ISound sound) => Native(sound) is { } s && RL.IsSoundPlaying(s);

    // Whole sounds only: nothing streams yet.
    public void Update()
    {
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before the releases, so from here Native yields null and Create loads nothing more.
        _disposed = true;
        // Sounds are released while the device is still open; closing it comes last.
        foreach (var sound in _sounds)
        {
            sound.Release();
        }
        _sounds.Clear();
        if (Available)
        {
            RL.CloseAudioDevice();
        }
    }

    private Sound? Native(ISound sound) => !_disposed && sound is RaylibSound r ? r.Native : null;

    // 16-bit mono PCM built in our own memory; raylib copies it into the sound, so it is freed here.
    private static unsafe Sound Load(float[] samples, int sampleRate)
    {
        var data = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                // NaN and infinities become silence, and clamping keeps the scaled value within a
                // short: 1 gives 32767, -1 gives -32767.
                var v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
                data[i] = (short)MathF.Round(v * short.MaxValue);
            }
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return RL.LoadSoundFromWave(wave);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }
}
