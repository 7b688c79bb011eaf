/*
 * Runs RaylibAudio through create, play, stop, update and dispose in one pass, with asserts that
 * hold whether or not the machine has a sound device.
 */
namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public class AudioTests
{
    [Fact]
    public void Sounds_are_made_played_and_stopped_with_or_without_a_device()
    {
        var log = new Log();
        // The sine peaks at 1.5, past the usual -1 to 1 range, and a NaN ends it, so Create has to
        // accept both. The 4410 + 1 samples give the 4411 / 44100 seconds asserted below.
        var samples = Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 1.5f).Append(float.NaN).ToArray();
        using (var audio = new RaylibAudio(log))
        {
            var sound = audio.Create("tick", samples, 44100);
            Assert.Equal("tick", sound.Name);
            Assert.Equal(4411 / 44100.0, sound.Seconds, 6);

            audio.Play(sound, 2f);
            Assert.Equal(audio.Available, audio.IsPlaying(sound));
            audio.Stop(sound);
            Assert.False(audio.IsPlaying(sound));
            audio.Update();

            var empty = audio.Create("empty", [], 0);
            audio.Play(empty, 1f);
            Assert.False(audio.IsPlaying(empty));
            if (!audio.Available)
            {
                Assert.True(log.Contains("No audio device"));
            }
            // The using block disposes again when it ends, so a second Dispose must do no harm.
            audio.Dispose();
            // After the device is gone its sounds are accepted and silent.
            audio.Play(sound, 1f);
            Assert.False(audio.IsPlaying(sound));
        }
    }
}
