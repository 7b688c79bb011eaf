/*
 * Starts a game on a headless platform with in-memory settings, loads the main menu and runs one
 * frame, so a test begins with a menu it can query. The settings callback runs before the host is
 * created and the services callback before the scene loads, so both take effect ahead of the
 * menu's first frame. Menu and SceneName read the current scene on each call and so follow a
 * reload. Disposing the harness disposes the host.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.Tests.Menu;

/// <summary>A headless game that starts at the main menu, with the analytics it records.</summary>
internal sealed class MenuHarness : IDisposable
{
    public MenuHarness(ulong seed = 1, Action<StoredSettings>? settings = null, Action<GameHost>? services = null)
    {
        Settings = StoredSettings.InMemory(StoredKeys.Secrets);
        // A later visit: the tutorial is off unless a test asks for the first one.
        Settings.SetInt(StoredKeys.StartTutorial, 1);
        // Runs after the default above, so a test can overwrite or delete that key.
        settings?.Invoke(Settings);
        Host = GameServices.CreateHost(new HeadlessPlatform(), Settings, seed, Events);
        services?.Invoke(Host);
        Host.LoadScene(Host.Scenes.IndexOf(MainMenuManager.SceneName), GameServices.AddLongLived);
        Host.RunFrame();
    }

    public RecordingAnalytics Events { get; } = new();

    public StoredSettings Settings { get; }

    public GameHost Host { get; }

    public MainMenuManager Menu => Host.CurrentScene!.Find<MainMenuManager>()!;

    public PlayerData Record => Host.GetService<DataManagerScriptable>().PlayerData;

    public string SceneName => Host.CurrentScene!.Name;

    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) => Host.RunUntil(condition, maxSeconds);

    public void Dispose() => Host.Dispose();

    internal sealed class RecordingAnalytics : IAnalyticsChannel
    {
        public List<(string Channel, string Name, IReadOnlyDictionary<string, string>? Parameters)> Recorded { get; } = [];

        public void Record(string channel, string eventName, IReadOnlyDictionary<string, string>? parameters) =>
            Recorded.Add((channel, eventName, parameters));

        /// <summary>
        /// Matches channel and name only; parameters are ignored, and one match among repeated
        /// events is enough.
        /// </summary>
        public bool Has(string channel, string name) => Recorded.Any(e => e.Channel == channel && e.Name == name);
    }
}
