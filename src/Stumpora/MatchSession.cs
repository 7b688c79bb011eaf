using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora;

/// <summary>Sets up a host for a match against the computer, as the window commands need it.</summary>
internal static class MatchSession
{
    /// <summary>
    /// The settings of a run: the player's own file in the configuration folder for play, a
    /// store in memory for a screenshot. A match against the computer without the tutorial,
    /// until the menus choose.
    /// </summary>
    public static StoredSettings Settings(bool persistent)
    {
        if (persistent)
        {
            // A real run: the menus choose the match and the first-run lesson.
            return StoredSettings.Open(GamePaths.FromEnvironment(), secretKeys: StoredKeys.Secrets);
        }
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        settings.SetInt(StoredKeys.IsAi, 1);
        settings.SetInt(StoredKeys.Tutorial, 0);
        return settings;
    }

    /// <summary>A host on <paramref name="platform"/> with scene <paramref name="sceneName"/> loaded and the long-lived controllers added.</summary>
    public static GameHost Start(IPlatform platform, StoredSettings settings, ulong seed, string sceneName, bool autoplay, IAnalyticsChannel? analytics = null, GameServicesConnection? services = null)
    {
        BackendAnalytics? online = services is null ? null : new BackendAnalytics(services.Backend, analytics);
        var host = GameServices.CreateHost(platform, settings, seed, online ?? analytics);
        if (services is not null)
        {
            GameServices.UseServices(host, services.Backend, services.Social);
            host.SceneLoaded += _ => online?.Flush();
        }
        if (sceneName == Game.Online.LobbyManager.SceneName && host.TryGetService<Game.Online.ILobbyConnection>() is { } connection)
        {
            // The lobby alone plays the cheapest match type, as if chosen in the menu.
            var first = host.GetService<GameDataScriptable>().MatchSelectionType[0];
            connection.coinLimits = first.matchWinCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            settings.SetInt(StoredKeys.MatchNo, 0);
            settings.SetInt(StoredKeys.Coins, first.matchTypeCoins);
        }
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
