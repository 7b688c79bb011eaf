/*
 * Runs the real server in the test process on a loopback port and creates headless games that talk
 * to it over HTTP. The constructor picks the port and database file once and starts the server;
 * Stop and Start then take it down and bring it back at the same address with the same data. Games
 * made by StartGame share one HTTP client and are owned here, so Dispose ends them too.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server;

namespace Stumpora.Tests.Online;

/// <summary>Real services on one fixed loopback port that a test can stop and start again, with games against them.</summary>
public sealed class RestartableServices : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly List<GameHost> _hosts = [];
    private readonly string _db;
    private WebApplication? _app;

    public RestartableServices()
    {
        Home = Directory.CreateTempSubdirectory("stumpora-services").FullName;
        Paths = GamePaths.Under(Home);
        Directory.CreateDirectory(Paths.DataDirectory);
        _db = Path.Combine(Paths.DataDirectory, "backend.db");
        // Binding to port 0 lets the system choose a free port. The probe must let go of it before
        // the server can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = new Uri($"http://127.0.0.1:{port}/");
        Start();
    }

    public string Home { get; }

    public GamePaths Paths { get; }

    public Uri Address { get; }

    public HttpClient Http => _http;

    public void Start()
    {
        _app = StumporaServer.Build(["--urls", Address.AbsoluteUri.TrimEnd('/'), "--db", "sqlite:" + _db, "--Backend:Wallet:MinComputerMatch", "00:00:00"]);
        _app.StartAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Clearing the field first makes a second call do nothing, so Dispose can follow a test that
    /// already stopped the services. Call this before another Start, which overwrites the field.
    /// </summary>
    public void Stop()
    {
        if (_app is { } app)
        {
            _app = null;
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>A game with these services, started at <paramref name="scene"/>.</summary>
    public GameHost StartGame(string scene, Action<StoredSettings>? preset = null, Action<GameHost>? services = null)
    {
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        preset?.Invoke(settings);
        var host = GameServices.CreateHost(new HeadlessPlatform(), settings, 11);
        GameServices.UseServices(host, new BackendClient(_http, Address), new SocialNetworkClient(_http, new Uri(Address, "social/")));
        services?.Invoke(host);
        // Both hooks have run by now: preset before the host exists, services after the default
        // clients are set, so its replacements are in place when the scene loads.
        host.LoadScene(host.Scenes.IndexOf(scene), GameServices.AddLongLived);
        _hosts.Add(host);
        return host;
    }

    public void Dispose()
    {
        // Games go first, while the server and the shared HTTP client they use still exist.
        foreach (var h in _hosts)
        {
            h.Dispose();
        }
        Stop();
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
