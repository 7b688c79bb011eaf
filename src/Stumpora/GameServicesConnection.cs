using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Stumpora.Engine.Storage;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server;

namespace Stumpora;

/// <summary>
/// The services a game talks to: those at --server, those another copy of the game on this
/// machine is running (found through a small file in the data folder and checked with /health),
/// or new ones started in this process on a loopback port.
/// </summary>
internal sealed class GameServicesConnection : IDisposable
{
    public const string AddressFile = "services.json";

    private readonly WebApplication? _embedded;
    private readonly string? _addressFile;

    private GameServicesConnection(Uri address, HttpClient http, WebApplication? embedded, string? addressFile)
    {
        Address = address;
        Http = http;
        _embedded = embedded;
        _addressFile = addressFile;
        Backend = new BackendClient(http, address);
        Social = new SocialNetworkClient(http, new Uri(address, "social/"));
    }

    public Uri Address { get; }

    public HttpClient Http { get; }

    public BackendClient Backend { get; }

    public SocialNetworkClient Social { get; }

    public bool IsEmbedded => _embedded is not null;

    public static GameServicesConnection Open(string? serverUrl, GamePaths paths, string[]? embeddedArgs = null, bool share = true)
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        if (serverUrl is not null)
        {
            if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var remote) || remote.Scheme is not ("http" or "https"))
            {
                throw new CommandLineException($"--server wants an http(s) address, not \"{serverUrl}\".");
            }
            return new GameServicesConnection(remote, http, null, null);
        }
        try
        {
            return OpenOnThisMachine(http, paths, embeddedArgs, share);
        }
        catch (Exception e) when (StartupFailure.Describe(e) is { } reason)
        {
            http.Dispose();
            throw new ServicesStartException($"the services could not start: {reason}", e);
        }
    }

    private static GameServicesConnection OpenOnThisMachine(HttpClient http, GamePaths paths, string[]? embeddedArgs, bool share)
    {
        var file = paths.DataFile(AddressFile);
        if (share && Running(file, http) is { } running)
        {
            return new GameServicesConnection(running, http, null, null);
        }
        var (app, address) = StumporaServer.StartEmbeddedAsync(embeddedArgs ?? []).GetAwaiter().GetResult();
        var connection = new GameServicesConnection(address, http, app, share ? file : null);
        if (share)
        {
            try
            {
                File.WriteAllText(file, JsonSerializer.Serialize(new { address = address.AbsoluteUri, pid = Environment.ProcessId }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                connection.Dispose();
                throw;
            }
        }
        return connection;
    }

    /// <summary>The address in the file, when the services there answer their health probe.</summary>
    private static Uri? Running(string file, HttpClient http)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var address = new Uri(doc.RootElement.GetProperty("address").GetString()!);
            if (!address.IsLoopback)
            {
                return null; // only our own embedded services are found this way
            }
            using var probe = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            return http.GetAsync(new Uri(address, "health"), probe.Token).GetAwaiter().GetResult().IsSuccessStatusCode ? address : null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or UriFormatException or HttpRequestException or OperationCanceledException or InvalidOperationException or ArgumentNullException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_embedded is not null)
        {
            if (_addressFile is not null)
            {
                try
                {
                    // Only our own entry: a later copy may have written its own meanwhile.
                    if (File.Exists(_addressFile) && File.ReadAllText(_addressFile).Contains(Address.AbsoluteUri, StringComparison.Ordinal))
                    {
                        File.Delete(_addressFile);
                    }
                }
                catch (IOException)
                {
                }
            }
            _embedded.StopAsync().GetAwaiter().GetResult();
            _embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        Http.Dispose();
    }
}
