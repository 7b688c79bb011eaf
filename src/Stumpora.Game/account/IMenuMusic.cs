namespace Stumpora.Game.Account;

/// <summary>The one sound the login asks for, of the sound controller (match_effects), which stands above it.</summary>
public interface IMenuMusic
{
    void PlayMainMenuMusic();
}
