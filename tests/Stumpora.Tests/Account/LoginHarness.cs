using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server;

namespace Stumpora.Tests.Account;

/// <summary>A controllable clock for the server.</summary>
public sealed class SetClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A real back-end on an ephemeral loopback port and games against it, all under a temporary home.</summary>
public sealed class LoginHarness : IDisposable
{
    private readonly WebApplication _app;
    private readonly List<GameHost> _hosts = [];
    private readonly HttpClient _http;

    public LoginHarness(TimeProvider? clock = null, Stumpora.Server.Rooms.IRoomDiceSeeds? diceSeeds = null, Stumpora.Server.Backend.Wallet.IPrizeChecker? prizeChecker = null)
    {
        _http = new HttpClient(Network) { Timeout = TimeSpan.FromSeconds(10) };
        Home = Directory.CreateTempSubdirectory("stumpora-login").FullName;
        Paths = GamePaths.Under(Home);
        // Headless matches end in moments of real time: the back-end's shortest computer match is not theirs to meet.
        _app = StumporaServer.Build(["--urls", "http://127.0.0.1:0", "--db", "sqlite:" + Path.Combine(Paths.DataDirectory, "backend.db"), "--Backend:Wallet:MinComputerMatch", "00:00:00"], b =>
        {
            if (clock is not null)
            {
                b.Services.AddSingleton(clock);
            }
            if (diceSeeds is not null)
            {
                b.Services.AddSingleton(diceSeeds);
            }
            if (prizeChecker is not null)
            {
                b.Services.AddSingleton(prizeChecker);
            }
        });
        Directory.CreateDirectory(Paths.DataDirectory);
        _app.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(_app.Urls.First());
    }

    public string Home { get; }

    /// <summary>Every client of the harness goes through it: set Offline to cut them off.</summary>
    public OfflineSwitch Network { get; } = new();

    public GamePaths Paths { get; }

    public Uri Address { get; }

    public BackendClient NewClient(Uri? address = null) => new(_http, address ?? Address);

    /// <summary>Sets an account's balances on the back-end as an operator would (the game may only book changes).</summary>
    public void Vouch(string accountId, Stumpora.Protocol.Wallet.WalletBalances balances) =>
        _app.Services.GetRequiredService<Stumpora.Server.Backend.Wallet.WalletStore>().SetBalancesAsync(accountId, balances).GetAwaiter().GetResult();

    /// <summary>A service of the harness's server (what an operator's tools would read).</summary>
    public T Service<T>()
        where T : notnull => _app.Services.GetRequiredService<T>();

    /// <summary>A game started at "LogIn" with its settings on disk under the home, as a player's would be.</summary>
    public GameHost StartGame(Action<StoredSettings>? preset = null, Uri? address = null, string scene = LoginScene.Name)
    {
        var settings = StoredSettings.Open(Paths, secretKeys: StoredKeys.Secrets);
        preset?.Invoke(settings);
        var host = GameServices.CreateHost(new HeadlessPlatform(), settings, 7);
        var backend = NewClient(address);
        GameServices.UseServices(host, backend, new SocialNetworkClient(_http, new Uri(address ?? Address, "social/")));
        host.LoadScene(host.Scenes.IndexOf(scene), GameServices.AddLongLived);
        _hosts.Add(host);
        return host;
    }

    /// <summary>Runs frames (with a short real pause each, so web answers can arrive) until the condition holds. The bound is generous: a sign-in hashes its password slowly on a busy machine.</summary>
    public static void Pump(GameHost host, Func<bool> condition, double realSeconds = 60)
    {
        var deadline = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "The game did not get there in time.");
            host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public static PlayerData Record(GameHost host) => host.GetService<DataManagerScriptable>().PlayerData;

    public void Stop(GameHost host)
    {
        _hosts.Remove(host);
        host.Dispose();
    }

    public void Dispose()
    {
        foreach (var h in _hosts)
        {
            h.Dispose();
        }
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
