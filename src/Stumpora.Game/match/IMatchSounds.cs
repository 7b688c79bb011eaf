namespace Stumpora.Game.Match;

/// <summary>What the rules ask of the sound controller (match_effects), which stands above them.</summary>
public interface IMatchSounds
{
    void PlaySfx(SoundCue cue);

    void StopSfx();

    /// <summary>The in-match music.</summary>
    void PlayMusic();
}
