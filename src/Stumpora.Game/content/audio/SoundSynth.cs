using Stumpora.Engine;

namespace Stumpora.Game.Content.Audio;

/// <summary>Small building blocks for sounds made by code: tones with an envelope, sweeps, noise, mixing.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
    }

    public static float[] Silence(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A tone from <paramref name="from"/> Hz gliding to <paramref name="to"/> Hz, with attack and exponential decay.</summary>
    public static float[] Tone(double from, double to, double seconds, Wave wave = Wave.Sine, double attack = 0.005, double decay = 6, float gain = 0.5f)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = from + ((to - from) * (t / seconds));
            phase += f / SampleRate;
            var p = phase - Math.Floor(phase);
            var v = wave switch
            {
                Wave.Square => p < 0.5 ? 1.0 : -1.0,
                Wave.Triangle => 1 - (4 * Math.Abs(p - 0.5)),
                Wave.Saw => (2 * p) - 1,
                _ => Math.Sin(2 * Math.PI * p),
            };
            var env = Math.Min(1.0, t / attack) * Math.Exp(-decay * t);
            samples[i] = (float)(v * env * gain);
        }
        return samples;
    }

    /// <summary>Noise through a simple low-pass (0..1: higher is brighter), with a fast decay: clicks, rattles, crowds.</summary>
    public static float[] Noise(double seconds, double brightness, double decay, float gain, SeededRandom random)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var last = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            last += brightness * ((random.NextDouble() * 2) - 1 - last);
            samples[i] = (float)(last * Math.Exp(-decay * t) * gain);
        }
        return samples;
    }

    /// <summary>Notes one after another (frequency, seconds each), with a little overlap for legato.</summary>
    public static float[] Melody(IEnumerable<(double Hz, double Seconds)> notes, Wave wave, float gain, double decay = 5)
    {
        var parts = notes.Select(n => n.Hz <= 0 ? Silence(n.Seconds) : Tone(n.Hz, n.Hz, n.Seconds * 1.15, wave, 0.004, decay, gain)).ToList();
        var offsets = new List<int>();
        var at = 0;
        foreach (var (hz, seconds) in notes)
        {
            offsets.Add(at);
            at += (int)(seconds * SampleRate);
        }
        var total = new float[at + (SampleRate / 4)];
        for (var k = 0; k < parts.Count; k++)
        {
            Add(total, parts[k], offsets[k]);
        }
        return total;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from sample <paramref name="offset"/> on.</summary>
    public static void Add(float[] into, float[] part, int offset = 0)
    {
        for (var i = 0; i < part.Length && offset + i < into.Length; i++)
        {
            into[offset + i] += part[i];
        }
    }

    public static float[] Mix(params float[][] parts)
    {
        var total = new float[parts.Max(p => p.Length)];
        foreach (var part in parts)
        {
            Add(total, part);
        }
        return Limit(total);
    }

    /// <summary>Keeps samples inside [-1, 1] with a soft knee, so mixes never clip harshly.</summary>
    public static float[] Limit(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Math.Tanh(samples[i]);
        }
        return samples;
    }

    public static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);
}
