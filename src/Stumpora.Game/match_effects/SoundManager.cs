/*
 * Plays the match's and menu's sounds by clip name, from a table that Awake fills once and that
 * stays empty when no audio device is available. Effects go through OneShot, which plays a clip
 * once, or Replace, which stops the held effect and loops a new one. Music goes through PlayMusic,
 * which swaps one looping track for another. Update keeps both loops alive by starting a finished
 * clip again on a later frame. PlaySfx turns match cues into the same effect calls that other code
 * can make directly.
 */
using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content.Audio;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// Music on one player (BG) and effects on another (Effect), at two volumes; one instance for the
/// whole run. Clips are made by code when there is a device to hear them; without one it is silent.
/// </summary>
public sealed partial class SoundManager : Behaviour, IMatchSounds, IMenuMusic
{
    /// <summary>
    /// Keyed by the names the play methods pass. A name that is missing here still updates LastClip
    /// or MusicClip but makes no sound.
    /// </summary>
    private readonly Dictionary<string, ISound> _clips = [];
    private ISound? _music;
    /// <summary>
    /// Set by Replace alone. OneShot does not record its clip here, so StopSoundEffect and
    /// SfxVolumeControl act on the replaced clip and not on one-shots.
    /// </summary>
    private ISound? _effectClip;
    /// <summary>
    /// While true, Update restarts _effectClip. Clearing it lets the clip run out without cutting
    /// it off.
    /// </summary>
    private bool _effectLoop;

    /// <summary>Volumes of the music player and the effect player (0..1).</summary>
    public float BG { get; private set; } = 0.5f;
    public float Effect { get; private set; } = 0.8f;

    /// <summary>The clip asked for last, heard or not (tests and the silent machine).</summary>
    public string? LastClip { get; private set; }

    /// <summary>
    /// The track asked for last, set even when no clip was found, because PlayMusic compares names
    /// to spot a repeated request.
    /// </summary>
    public string? MusicClip { get; private set; }

    /// <summary>
    /// Set by PlaySfx only; calling an effect method directly leaves it unchanged.
    /// </summary>
    public SoundCue? LastCue { get; private set; }

    private IAudio Audio => Host.Platform.Audio;

    protected override void Awake()
    {
        if (!KeepFirstInstance() || !Audio.Available)
        {
            return;
        }
        foreach (var (name, samples) in SoundBank.Create())
        {
            _clips[name] = Audio.Create(name, samples, SoundSynth.SampleRate);
        }
    }

    public void PlayMainMenuMusic() => PlayMusic("mainMenuMusicClip");

    public void PlayInGameMusic() => PlayMusic("inGameMusicClip");

    public void ButtonClicked() => OneShot("uiClickedEffect");

    public void DiceRollEffect() => OneShot("diceRoll");

    public void DiceRollComplete() => OneShot("diceRollComplete");

    public void PlayerMoveEffect() => OneShot("playerMoveEffect");

    public void StepBubbleEffect() => OneShot("stepBubbleEffect");

    /// <summary>
    /// Keeps the loop flag, so a looping effect carries on through a change of player.
    /// </summary>
    public void PlayerChangeEffect() => OneShot("playerChangeEffect", keepLoop: true);

    public void PlayerWinAudioEffect() => OneShot("playerWinEffect");

    public void PlayerLoseAudioEffect() => OneShot("playerLoseEffect");

    public void FreeHit() => OneShot("freeHit");

    public void PopUp() => OneShot("popUpEffect");

    public void WarningPopUps() => OneShot("warningEffect");

    public void Century() => OneShot("FireWorks");

    public void PlayExplosion() => OneShot("explosion");

    public void RewindCardAppear() => OneShot("rewindCardAppearEffect");

    public void RewindCardFront(bool isPositive) => OneShot(isPositive ? "yeahEffect" : "oopsEffect");

    /// <summary>
    /// 1 and 2 have their own clips; any other value, such as the 3 that SoundCue.Power passes,
    /// gets the last one.
    /// </summary>
    public void StrengthEffect(int strength) =>
        OneShot(strength == 1 ? "plusOneEffect" : strength == 2 ? "boomrangEffect" : "outNotOutEffect");

    public void PlayAddingCoinEffect() => OneShot("coinsAddingEffect");

    public void LuckyRollComplete() => OneShot("luckydiceRollComplete");

    public void PlayLegendOpen() => OneShot("legendOpenEffect");

    public void PlayLegendClose() => OneShot("legendCloseEffect");

    public void LuckyRollButtonClicked() => Replace("luckydiceRollStart");

    public void profileSearchingEffect() => Replace("profileSearchingSound");

    public void profileFoundSound()
    {
        // Needed before OneShot, which would only end the looping and let the searching clip play
        // to its end.
        StopSoundEffect();
        OneShot("profileFoundSound");
    }

    /// <summary>The effect player stops (its looping clip too).</summary>
    public void StopSoundEffect()
    {
        if (_effectClip is { } clip)
        {
            Audio.Stop(clip);
        }
        _effectClip = null;
        _effectLoop = false;
    }

    public void BfxVolumeControl(float value)
    {
        // Kept even with no music playing, since the next Play reads it; 1.4 is stored as 1.
        BG = Math.Clamp(value, 0f, 1f);
        if (_music is { } m)
        {
            Audio.SetVolume(m, BG);
        }
    }

    public void SfxVolumeControl(float value)
    {
        Effect = Math.Clamp(value, 0f, 1f);
        if (_effectClip is { } c)
        {
            Audio.SetVolume(c, Effect);
        }
    }

    /// <summary>The match's cues, by what happened.</summary>
    public void PlaySfx(SoundCue cue)
    {
        // Recorded before the switch, so a cue that has no case is still noted though it plays
        // nothing.
        LastCue = cue;
        switch (cue)
        {
            case SoundCue.Button: ButtonClicked(); break;
            case SoundCue.DiceRoll: DiceRollEffect(); break;
            case SoundCue.RollComplete: DiceRollComplete(); break;
            case SoundCue.Move: PlayerMoveEffect(); break;
            case SoundCue.StepBubble: StepBubbleEffect(); break;
            case SoundCue.PlayerChange: PlayerChangeEffect(); break;
            case SoundCue.FreeHit: FreeHit(); break;
            case SoundCue.Century: Century(); break;
            case SoundCue.Lose: PlayerLoseAudioEffect(); break;
            case SoundCue.Win: PlayerWinAudioEffect(); break;
            case SoundCue.Warning: WarningPopUps(); break;
            case SoundCue.PlusOne: StrengthEffect(1); break;
            case SoundCue.SuperPower: StrengthEffect(2); break;
            case SoundCue.Power: StrengthEffect(3); break;
            case SoundCue.CardAppear: RewindCardAppear(); break;
            case SoundCue.Yeah: RewindCardFront(true); break;
            case SoundCue.Oops: RewindCardFront(false); break;
            case SoundCue.Explosion: PlayExplosion(); break;
            case SoundCue.PopUp: PopUp(); break;
            case SoundCue.Coins: PlayAddingCoinEffect(); break;
            default: break;
        }
    }

    public void StopSfx() => StopSoundEffect();

    public void PlayMusic() => PlayInGameMusic();

    protected override void Update()
    {
        // Players loop by starting their clip again when it has run out.
        if (_music is { } m && !Audio.IsPlaying(m))
        {
            Audio.Play(m, BG);
        }
        if (_effectLoop && _effectClip is { } c && !Audio.IsPlaying(c))
        {
            Audio.Play(c, Effect);
        }
    }

    private void PlayMusic(string clip)
    {
        // Asking again for the current track leaves it running instead of starting it over.
        if (MusicClip == clip)
        {
            return;
        }
        if (_music is { } old)
        {
            Audio.Stop(old);
        }
        MusicClip = clip;
        // Null for an unknown name: the old track is already stopped and Update then has nothing
        // to restart.
        _music = _clips.GetValueOrDefault(clip);
        if (_music is { } m)
        {
            Audio.Play(m, BG);
        }
    }

    private void OneShot(string clip, bool keepLoop = false)
    {
        LastClip = clip;
        if (!keepLoop)
        {
            _effectLoop = false;
        }
        if (_clips.TryGetValue(clip, out var sound))
        {
            Audio.Play(sound, Effect);
        }
    }

    private void Replace(string clip)
    {
        // Must come first: it needs the old _effectClip to stop it, and it clears the loop flag
        // that is set below.
        StopSoundEffect();
        LastClip = clip;
        _effectClip = _clips.GetValueOrDefault(clip);
        _effectLoop = true;
        if (_effectClip is { } c)
        {
            Audio.Play(c, Effect);
        }
    }
}
