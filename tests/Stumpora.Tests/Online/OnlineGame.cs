using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Tests.Online;

/// <summary>One copy of the game for online tests: its own home, stored settings, host and clock, signed in as a guest.</summary>
public sealed class OnlineGame : IDisposable
{
    public OnlineGame(HttpClient http, Uri services, ulong seed, bool autoplay = true, Uri? rooms = null, Engine.Platform.IPlatform? platform = null, double graceSeconds = 30, string? home = null)
    {
        // A home given is the one of a game closed before: the same install starting again.
        Home = home ?? Directory.CreateTempSubdirectory("stumpora-online").FullName;
        Settings = StoredSettings.Open(GamePaths.Under(Home), secretKeys: StoredKeys.Secrets);
        Settings.SetInt(StoredKeys.Terms, 1);
        Settings.SetInt(StoredKeys.StartTutorial, 1);
        Settings.SetInt(StoredKeys.Tutorial, 0);
        Host = GameServices.CreateHost(platform ?? new HeadlessPlatform(), Settings, seed);
        GameServices.UseServices(Host, new BackendClient(http, services), new SocialNetworkClient(http, new Uri(services, "social/")), new Game.Platform.GameServiceSettings { RejoinGraceSeconds = graceSeconds }, rooms: rooms);
        if (autoplay)
        {
            Host.SceneLoaded += s =>
            {
                if (s.Name == MatchScene.Name)
                {
                    s.Add(new MatchAutoplay());
                }
            };
        }
        Host.LoadScene(Host.Scenes.IndexOf(LoginScene.Name), GameServices.AddLongLived);
    }

    public string Home { get; }

    public StoredSettings Settings { get; }

    public GameHost Host { get; }

    public Launcher Launcher => Host.GetService<Launcher>();

    public PlayerData Record => Host.GetService<DataManagerScriptable>().PlayerData;

    public string? SceneName => Host.CurrentScene?.Name;

    public T? Find<T>()
        where T : class => Host.CurrentScene?.Find<T>();

    public MultiPlayerController? Network => Find<MultiPlayerController>();

    /// <summary>In the lobby, still looking for an opponent.</summary>
    public bool Searching => Find<LobbyManager>() is { playerFound: false, Phase: "Searching" };

    public MatchResult? Result => SceneName == MatchScene.Name ? Find<UIController>()?.result : null;

    /// <summary>The guest button of the login screen, as a player taps it.</summary>
    public void TapGuest() => Find<LoginWindow>()!.guestLogin.Click();

    public bool LoginReady => Find<LoginWindow>() is { } w && w.LoginPanel.activeInHierarchy && !w.rawImageSplashVideo.active;

    /// <summary>The game goes away: its window and its room socket (closed as a process exit would).</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Launcher.Client.Dispose();
        Host.Dispose();
    }

    private bool _closed;

    public void Dispose()
    {
        Close();
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
