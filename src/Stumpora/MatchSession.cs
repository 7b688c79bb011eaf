using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;

namespace Stumpora;

/// <summary>Sets up a host for a match against the computer, as the window commands need it.</summary>
internal static class MatchSession
{
    /// <summary>
    /// The settings of a run. The file-backed store is not wired yet, so a run keeps them in
    /// memory; a match against the computer without the tutorial, until the menus choose.
    /// </summary>
    public static StoredSettings Settings()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(StoredKeys.IsAi, 1);
        settings.SetInt(StoredKeys.Tutorial, 0);
        return settings;
    }

    /// <summary>A host on <paramref name="platform"/> with scene <paramref name="sceneName"/> loaded and the long-lived controllers added.</summary>
    public static GameHost Start(IPlatform platform, StoredSettings settings, ulong seed, string sceneName, bool autoplay)
    {
        var host = GameServices.CreateHost(platform, settings, seed);
        var index = host.Scenes.IndexOf(sceneName);
        host.LoadScene(index, scene =>
        {
            GameServices.AddLongLived(scene);
            if (autoplay && scene.Name == MatchScene.Name)
            {
                scene.Add(new MatchAutoplay());
            }
        });
        return host;
    }
}
