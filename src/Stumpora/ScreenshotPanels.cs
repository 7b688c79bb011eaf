using System.Net;
using System.Net.Sockets;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;

namespace Stumpora;

/// <summary>
/// Brings the "LogIn" scene to one of its panels for a screenshot, against services started for
/// the screenshot alone under a temporary home (so nothing of the player's is read or written).
/// </summary>
internal sealed class ScreenshotPanels : IDisposable
{
    public static readonly string[] Names = ["splash", "terms", "login", "signup", "loading", "nointernet", "leaderboard", "address"];

    private static readonly string[] BoardNames =
    [
        "Rohan Mehta", "Ella Brooks", "Kavya Iyer", "Sam Carter", "Zara Khan", "Liam Walsh", "Priya Nair", "Noah Fisher",
        "Aisha Siddiqui", "Jack Turner", "Meera Das", "Oliver Grant", "Ishaan Roy", "Chloe Evans", "Arjun Sen", "Ruby Hayes",
        "Dev Patel", "Grace Lee", "Kabir Singh", "Maya Bose", "Tom Hughes", "Sara Ali", "Vikram Rao", "Lucy Price",
    ];

    private readonly string _home;
    private readonly string? _previousHome;

    private ScreenshotPanels(string panel, string home, string? previousHome, GameServicesConnection services)
    {
        Panel = panel;
        _home = home;
        _previousHome = previousHome;
        Services = services;
    }

    public string Panel { get; }

    public GameServicesConnection Services { get; }

    /// <summary>Starts the services for <paramref name="panel"/>: embedded ones, or for "nointernet" an address nothing answers.</summary>
    public static ScreenshotPanels Start(string panel)
    {
        if (!Names.Contains(panel))
        {
            throw new CommandLineException($"--panel is one of {string.Join(", ", Names)}, not \"{panel}\".");
        }
        var home = Directory.CreateTempSubdirectory("stumpora-screenshot").FullName;
        var previous = Environment.GetEnvironmentVariable(GamePaths.HomeVariable);
        Environment.SetEnvironmentVariable(GamePaths.HomeVariable, home);
        var paths = GamePaths.Under(home);
        Directory.CreateDirectory(paths.DataDirectory);
        var services = panel == "nointernet"
            ? GameServicesConnection.Open($"http://127.0.0.1:{ClosedPort()}/", paths)
            : GameServicesConnection.Open(null, paths, ["--db", "sqlite:" + paths.DataFile("backend.db")], share: false);
        return new ScreenshotPanels(panel, home, previous, services);
    }

    /// <summary>Services for a main-menu screenshot that talks to them (the private rooms), under a temporary home.</summary>
    public static ScreenshotPanels ForMenu()
    {
        var home = Directory.CreateTempSubdirectory("stumpora-screenshot").FullName;
        var previous = Environment.GetEnvironmentVariable(GamePaths.HomeVariable);
        Environment.SetEnvironmentVariable(GamePaths.HomeVariable, home);
        var paths = GamePaths.Under(home);
        Directory.CreateDirectory(paths.DataDirectory);
        var services = GameServicesConnection.Open(null, paths, ["--db", "sqlite:" + paths.DataFile("backend.db")], share: false);
        return new ScreenshotPanels(MenuPanel, home, previous, services);
    }

    public const string MenuPanel = "menu";

    /// <summary>Signs the game in as a new guest, as the login scene would have before the menu.</summary>
    public void SignInGuest(GameHost host) =>
        SignIn(host.GetService<BackendClient>(), "screenshot-guest", "Asha Rao", 3, "");

    /// <summary>Signs the game in through the stand-in social network, as its login button would, and waits (bounded) for the picture.</summary>
    public bool SignInSocial(GameHost host)
    {
        var social = host.GetService<SocialNetworkClient>();
        var token = social.LogInWithReadPermissionsAsync("screenshot-asha", "screenshot-pass", My_FB_Initializer.ReadPermissions, "Asha").GetAwaiter().GetResult();
        if (token.Value is not { } login || !host.GetService<BackendClient>().LoginWithSocialAsync(GameServiceSettingsTitle, login.AccessToken, true).GetAwaiter().GetResult().Success)
        {
            return false;
        }
        var fb = host.CurrentScene!.Find<My_FB_Initializer>()!;
        host.RunFrame(GameHost.FrameStep);
        fb.UserLoggedIn();
        var deadline = Environment.TickCount64 + 20_000;
        while (fb.Picture is null && Environment.TickCount64 < deadline)
        {
            host.RunFrame(GameHost.FrameStep);
            Thread.Sleep(2);
        }
        return fb.Picture is not null;
    }

    private const string GameServiceSettingsTitle = Game.Platform.GameServiceSettings.DefaultTitleId;

    /// <summary>Whether the panel needs the terms already accepted.</summary>
    public bool TermsAccepted => Panel is not ("splash" or "terms" or "address");

    /// <summary>Drives the freshly started scene to the panel, waiting (a bounded real time) for the services' answers.</summary>
    public void Apply(GameHost host)
    {
        if (Panel == MenuPanel)
        {
            SignInGuest(host);
            return;
        }
        host.RunFrame(GameHost.FrameStep);
        if (Panel == "splash")
        {
            return;
        }
        // The first health probe decides between the login and the offline panel.
        host.GetService<ServiceReachability>().RefreshAsync().Wait(TimeSpan.FromSeconds(10));
        var window = host.CurrentScene!.Find<LoginWindow>() ?? throw new CommandLineException("--panel needs --scene LogIn.");
        window.SkipVideo();
        switch (Panel)
        {
            case "signup":
                window.OpenSignUp();
                break;
            case "loading":
                window.OpenLoadingScreen();
                break;
            case "leaderboard":
                OpenLeaderboard(host, window);
                break;
            case "address":
                // The terms link on a machine without a browser.
                window.addressPanel.Show(host.GetService<Game.Platform.GameServiceSettings>().WebsiteAddress.TrimEnd('/') + "/terms.php");
                break;
        }
    }

    private void OpenLeaderboard(GameHost host, LoginWindow window)
    {
        for (var i = 0; i < BoardNames.Length; i++)
        {
            var player = new BackendClient(Services.Http, Services.Address);
            SignIn(player, "screenshot-" + i, BoardNames[i], 97 - (i * 4) + (i % 3), i % 3 == 2 ? "" : $"https://pictures.example.com/{i}.png");
        }
        var me = host.GetService<BackendClient>();
        var account = SignIn(me, "screenshot-you", "Asha Rao", 3, "https://pictures.example.com/asha.png");
        host.GetService<MyConstants>().MY_PLAY_FAB_ID = account;
        window.loginArea.SetActive(false);
        var board = Leaderboard.Open(host.CurrentScene!);
        var deadline = Environment.TickCount64 + 10_000;
        while (board.Controller.State == LeaderboardState.Loading && Environment.TickCount64 < deadline)
        {
            host.RunFrame(GameHost.FrameStep);
            Thread.Sleep(2);
        }
    }

    private static string SignIn(BackendClient client, string customId, string name, int wins, string avatar)
    {
        var login = client.LoginWithCustomIdAsync(customId, createAccount: true).GetAwaiter().GetResult();
        if (login.Value is not { } value)
        {
            throw new InvalidOperationException("The screenshot's services refused a sign-in: " + login.ErrorReport);
        }
        client.UpdateDisplayNameAsync(name).GetAwaiter().GetResult();
        if (avatar.Length > 0)
        {
            client.UpdateAvatarUrlAsync(avatar).GetAwaiter().GetResult();
        }
        client.UpdatePlayerStatisticsAsync([new BackendStatistic(MyConstants.GLOBAL_LEADERBOARD_SCORE, wins)]).GetAwaiter().GetResult();
        return value.AccountId;
    }

    private static int ClosedPort()
    {
        // A port that was free a moment ago: nothing listens there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        Services.Dispose();
        Environment.SetEnvironmentVariable(GamePaths.HomeVariable, _previousHome);
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
