/*
 * Checks the generated sound bank and the manager that picks clips from it. The bank is tested as
 * raw samples; the manager runs in a headless match, where LastClip and MusicClip tell which cue
 * was taken.
 */
using Stumpora.Game.Content.Audio;

namespace Stumpora.Game.Tests.MatchEffects;

public class SoundTests
{
    private static readonly string[] Clips =
    [
        "diceRoll", "playerChangeEffect", "playerWinEffect", "playerLoseEffect", "profileSearchingSound", "profileFoundSound",
        "uiClickedEffect", "coinsAddingEffect", "diceRollComplete", "stepBubbleEffect", "playerMoveEffect", "legendOpenEffect",
        "legendCloseEffect", "freeHit", "popUpEffect", "warningEffect", "FireWorks", "explosion", "rewindCardAppearEffect",
        "yeahEffect", "oopsEffect", "plusOneEffect", "boomrangEffect", "outNotOutEffect", "mainMenuMusicClip", "inGameMusicClip",
        "luckydiceRollStart", "luckydiceRollComplete",
    ];

    [Fact]
    public void Every_clip_is_made_audible_and_within_range()
    {
        var bank = SoundBank.Create();
        // Both sides are sorted, so a missing, extra or renamed clip fails whatever the order.
        Assert.Equal(Clips.Order(), bank.Keys.Order());
        foreach (var (name, samples) in bank)
        {
            // A fiftieth of the sample rate is 20 ms of sound.
            Assert.True(samples.Length > SoundSynth.SampleRate / 50, $"{name} is too short");
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            // The root mean square measures loudness over the whole clip, so one stray peak in a
            // silent clip does not pass.
            var rms = Math.Sqrt(samples.Average(s => (double)s * s));
            Assert.True(rms > 0.005, $"{name} is silent");
        }
        Assert.True(bank["inGameMusicClip"].Length > SoundSynth.SampleRate * 4, "the music loop is a few bars long");
    }

    [Fact]
    public void Without_a_device_the_cues_are_still_taken()
    {
        using var m = new MatchHarness();
        var sound = m.Scene.Find<Game.MatchEffects.SoundManager>()!;
        Assert.Equal("inGameMusicClip", sound.MusicClip);
        sound.RewindCardFront(false);
        Assert.Equal("oopsEffect", sound.LastClip);
        sound.StrengthEffect(7);
        Assert.Equal("outNotOutEffect", sound.LastClip);
        // A volume above the range is held at 1.
        sound.SfxVolumeControl(2f);
        Assert.Equal(1f, sound.Effect);
    }
}
