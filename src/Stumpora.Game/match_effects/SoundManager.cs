using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>
/// Plays the game's cues on the effect and music players, at the two stored volumes. Long-lived;
/// silent when there is no audio device or a cue has no sound.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private readonly Dictionary<SoundCue, ISound> _cues = [];
    private ISound? _music;

    public float musicVolume = 0.6f;
    public float sfxVolume = 0.8f;

    public SoundCue? LastCue { get; private set; }

    protected override void Awake() => KeepFirstInstance();

    public void Register(SoundCue cue, ISound sound) => _cues[cue] = sound;

    public void SetMusic(ISound? music) => _music = music;

    public void PlaySfx(SoundCue cue)
    {
        LastCue = cue;
        if (_cues.TryGetValue(cue, out var sound))
        {
            Host.Platform.Audio.Play(sound, sfxVolume);
        }
    }

    public void StopSfx()
    {
        foreach (var sound in _cues.Values)
        {
            Host.Platform.Audio.Stop(sound);
        }
    }

    public void PlayMusic()
    {
        if (_music is { } m && !Host.Platform.Audio.IsPlaying(m))
        {
            Host.Platform.Audio.Play(m, musicVolume);
        }
    }
}
