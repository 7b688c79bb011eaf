/*
 * Renders the game's sounds as mono sample arrays at SampleRate, keyed by clip name, using the
 * tone, noise and melody helpers of SoundSynth. Create builds the whole table in one pass; short
 * effects are written inline, while Rattle, Fanfare, Fireworks and Music each lay several voices
 * into one buffer. One random generator runs through all the noise and jitter, so the order of the
 * entries affects the samples. A last pass soft-limits each clip before the table is returned.
 */
using Stumpora.Engine;
using static Stumpora.Game.Content.Audio.SoundSynth;

namespace Stumpora.Game.Content.Audio;

/// <summary>Every clip of the game, made by code once at start-up: effects, jingles and two music loops.</summary>
public static class SoundBank
{
    public static IReadOnlyDictionary<string, float[]> Create(ulong seed = 7)
    {
        // Noise takes one draw per sample from this shared generator, so adding, moving or
        // lengthening an entry that uses it changes the noise in the entries after it.
        var random = new SeededRandom(seed);
        // Note counts semitones from A4, so Note(0) is 440 Hz, while a bare 0 in a melody is a
        // rest of that length. Melody also adds a quarter second after the last note's nominal
        // end, which lengthens those clips.
        var clips = new Dictionary<string, float[]>
        {
            ["diceRoll"] = Rattle(random),
            ["diceRollComplete"] = Mix(Noise(0.08, 0.6, 40, 0.7f, random), Tone(180, 120, 0.12, Wave.Triangle, decay: 30, gain: 0.6f)),
            ["playerChangeEffect"] = Melody([(Note(3), 0.07), (Note(10), 0.1)], Wave.Triangle, 0.35f, 9),
            ["playerWinEffect"] = Fanfare(),
            ["playerLoseEffect"] = Melody([(Note(0), 0.16), (Note(-2), 0.16), (Note(-5), 0.16), (Note(-9), 0.45)], Wave.Saw, 0.22f, 3),
            ["profileSearchingSound"] = Melody([(Note(12), 0.12), (0, 0.25), (Note(15), 0.12), (0, 0.5)], Wave.Sine, 0.3f, 12),
            ["profileFoundSound"] = Melody([(Note(12), 0.08), (Note(16), 0.08), (Note(19), 0.2)], Wave.Triangle, 0.4f, 6),
            ["uiClickedEffect"] = Mix(Tone(1400, 900, 0.05, Wave.Square, decay: 60, gain: 0.18f), Noise(0.02, 0.9, 120, 0.2f, random)),
            ["coinsAddingEffect"] = Melody([(Note(24), 0.05), (Note(31), 0.12)], Wave.Square, 0.16f, 14),
            ["stepBubbleEffect"] = Tone(600, 1200, 0.09, Wave.Sine, decay: 25, gain: 0.35f),
            ["playerMoveEffect"] = Mix(Tone(320, 520, 0.07, Wave.Triangle, decay: 35, gain: 0.4f), Noise(0.03, 0.4, 80, 0.25f, random)),
            ["legendOpenEffect"] = Tone(400, 800, 0.15, Wave.Sine, decay: 12, gain: 0.3f),
            ["legendCloseEffect"] = Tone(800, 400, 0.15, Wave.Sine, decay: 12, gain: 0.3f),
            ["freeHit"] = Melody([(Note(7), 0.08), (Note(12), 0.08), (Note(16), 0.08), (Note(19), 0.3)], Wave.Square, 0.18f, 5),
            ["popUpEffect"] = Tone(500, 950, 0.08, Wave.Sine, decay: 20, gain: 0.35f),
            ["warningEffect"] = Melody([(Note(5), 0.12), (0, 0.05), (Note(5), 0.12)], Wave.Square, 0.2f, 8),
            ["FireWorks"] = Fireworks(random),
            ["explosion"] = Mix(Noise(0.7, 0.25, 6, 0.9f, random), Tone(90, 40, 0.5, Wave.Sine, decay: 6, gain: 0.6f)),
            ["rewindCardAppearEffect"] = Mix(Noise(0.35, 0.5, 9, 0.35f, random), Tone(300, 900, 0.35, Wave.Sine, decay: 5, gain: 0.25f)),
            ["yeahEffect"] = Melody([(Note(12), 0.09), (Note(16), 0.09), (Note(19), 0.09), (Note(24), 0.3)], Wave.Triangle, 0.35f, 5),
            ["oopsEffect"] = Melody([(Note(7), 0.14), (Note(1), 0.35)], Wave.Triangle, 0.35f, 4),
            ["plusOneEffect"] = Tone(500, 1500, 0.3, Wave.Triangle, decay: 6, gain: 0.35f),
            ["boomrangEffect"] = Mix(Noise(0.5, 0.9, 5, 0.45f, random), Tone(1800, 200, 0.45, Wave.Saw, decay: 5, gain: 0.2f)),
            ["outNotOutEffect"] = Mix(Tone(220, 220, 0.6, Wave.Sine, decay: 3, gain: 0.3f), Tone(330, 330, 0.6, Wave.Sine, decay: 3, gain: 0.2f)),
            ["mainMenuMusicClip"] = Music(random, tempo: 104, root: -9),
            ["inGameMusicClip"] = Music(random, tempo: 126, root: -7),
            ["luckydiceRollStart"] = Rattle(random),
            ["luckydiceRollComplete"] = Fanfare(),
        };
        // The keys are copied first, so the loop does not enumerate the dictionary it writes to.
        // Limit works in place, and clips built by Mix have already been through it once: a raw
        // peak of 1.0 there becomes 0.76, then 0.64.
        foreach (var key in clips.Keys.ToList())
        {
            clips[key] = Limit(clips[key]);
        }
        return clips;
    }

    private static float[] Rattle(SeededRandom random)
    {
        var total = Silence(0.7);
        for (var k = 0; k < 9; k++)
        {
            // Clicks start 0.07 s apart plus up to 0.02 s of jitter. The ninth begins before 0.60
            // s and lasts 0.04 s, so it fits in the 0.7 s buffer.
            var at = (int)((0.02 + (k * 0.07) + (random.NextDouble() * 0.02)) * SampleRate);
            // The gain fades from 0.5 on the first click to about 0.17 on the ninth; dividing by
            // 12 rather than 9 keeps the last ones audible.
            Add(total, Noise(0.04, 0.7, 90, 0.5f * (1 - (k / 12f)), random), at);
            Add(total, Tone(900 + (random.NextDouble() * 600), 700, 0.03, Wave.Triangle, decay: 120, gain: 0.2f), at);
        }
        return total;
    }

    private static float[] Fanfare()
    {
        var lead = Melody([(Note(3), 0.12), (Note(7), 0.12), (Note(10), 0.12), (Note(15), 0.5)], Wave.Square, 0.16f, 3);
        // The first pad note lasts 0.36 s, the length of the lead's three short notes, so the
        // second enters together with the lead's long one. Change these durations together.
        var pad = Melody([(Note(-9), 0.36), (Note(-2), 0.6)], Wave.Triangle, 0.25f, 2);
        return Mix(lead, pad);
    }

    private static float[] Fireworks(SeededRandom random)
    {
        var total = Silence(1.6);
        for (var k = 0; k < 5; k++)
        {
            var at = (int)(((k * 0.28) + (random.NextDouble() * 0.1)) * SampleRate);
            Add(total, Tone(400 + (k * 120), 1600 + (k * 200), 0.18, Wave.Sine, decay: 6, gain: 0.15f), at);
            // The burst starts 0.18 s in, just as the rising whistle ends. The fifth can run past
            // 1.6 s, where Add drops the remainder.
            Add(total, Noise(0.45, 0.35, 7, 0.55f, random), at + (int)(0.18 * SampleRate));
        }
        return total;
    }

    /// <summary>A cheerful four-bar loop: bass, off-beat chords, a hi-hat, in a major key.</summary>
    private static float[] Music(SeededRandom random, int tempo, int root)
    {
        // Seconds per beat: tempo 104 gives about 0.577 s, so the sixteen beats last about 9.2 s.
        var beat = 60.0 / tempo;
        var progression = new[] { 0, 7, 9, 5 };
        var bars = progression.Length;
        var total = Silence(bars * 4 * beat);
        for (var bar = 0; bar < bars; bar++)
        {
            var chordRoot = root + progression[bar];
            for (var b = 0; b < 4; b++)
            {
                // Computed from the beat's absolute position instead of a running sum, so rounding
                // to whole samples does not build up over the loop.
                var at = (int)(((bar * 4) + b) * beat * SampleRate);
                // The bass plays an octave below the chord for 0.9 of a beat, so even the last
                // note ends before the loop point.
                Add(total, Tone(Note(chordRoot - 12), Note(chordRoot - 12), beat * 0.9, Wave.Triangle, 0.01, 3, 0.28f), at);
                var off = at + (int)(beat * 0.5 * SampleRate);
                // Root, major third and fifth; the low gain of 0.035 allows for three square waves
                // sounding at once.
                foreach (var step in new[] { 0, 4, 7 })
                {
                    Add(total, Tone(Note(chordRoot + step), Note(chordRoot + step), beat * 0.35, Wave.Square, 0.003, 10, 0.035f), off);
                }
                Add(total, Noise(0.04, 0.95, 90, 0.08f, random), at);
                Add(total, Noise(0.03, 0.95, 120, 0.05f, random), off);
            }
        }
        return total;
    }
}
