using System.Text.Json;
using Stumpora.Engine.Storage;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server;

namespace Stumpora;

/// <summary>
/// The services a game talks to: those at --server, those another copy of the game on this
/// machine is running (found through a small file in the data folder and checked with /health),
/// or new ones on a loopback port: in this process, or, started behind the window, in a child
/// process of their own.
/// </summary>
internal sealed class GameServicesConnection : IDisposable
{
    public const string AddressFile = "services.json";

    private readonly InProcessServices? _embedded;
    private readonly string? _addressFile;
    private readonly ServicesProcess? _child;

    private GameServicesConnection(Uri address, HttpClient http, InProcessServices? embedded, string? addressFile, Task? started = null, ServicesProcess? child = null)
    {
        _child = child;
        Address = address;
        Http = http;
        _embedded = embedded;
        _addressFile = addressFile;
        Started = started ?? Task.CompletedTask;
        Backend = new BackendClient(http, address);
        Social = new SocialNetworkClient(http, new Uri(address, "social/"));
    }

    public Uri Address { get; }

    public HttpClient Http { get; }

    public BackendClient Backend { get; }

    public SocialNetworkClient Social { get; }

    public bool IsEmbedded => _embedded is not null || _child is not null;

    /// <summary>The process the embedded services run in, when it is not this one.</summary>
    internal int? ServicesProcessId => _child?.ProcessId;

    /// <summary>
    /// Completes when the services can be called; faults with a <see cref="ServicesStartException"/>
    /// when embedded services started in the background could not start.
    /// </summary>
    public Task Started { get; }

    /// <summary>
    /// Connects to the services, starting embedded ones when none run. With <paramref name="background"/>,
    /// embedded services start on a pool thread and this returns at once: calls wait until they answer.
    /// </summary>
    public static GameServicesConnection Open(string? serverUrl, GamePaths paths, string[]? embeddedArgs = null, bool share = true, bool background = false)
    {
        var gate = background && serverUrl is null ? new ServicesStartGate() : null;
        var http = gate is null ? new HttpClient() : new HttpClient(gate);
        http.Timeout = TimeSpan.FromSeconds(10);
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
            return gate is null ? OpenOnThisMachine(http, paths, embeddedArgs, share) : StartBehind(http, gate, paths, embeddedArgs, share);
        }
        catch (ServicesStartException)
        {
            http.Dispose();
            throw;
        }
        // The window's own part of a start (its data folder, the child process) fails only this way;
        // the services' own faults (a database) come from the child or from InProcessServices.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            http.Dispose();
            throw new ServicesStartException($"the services could not start: {e.Message}", e);
        }
    }

    private static GameServicesConnection OpenOnThisMachine(HttpClient http, GamePaths paths, string[]? embeddedArgs, bool share)
    {
        var file = paths.DataFile(AddressFile);
        if (share && Running(file, http) is { } running)
        {
            return new GameServicesConnection(running, http, null, null);
        }
        var services = InProcessServices.Start(embeddedArgs ?? []);
        var connection = new GameServicesConnection(services.Address, http, services, share ? file : null);
        if (share)
        {
            try
            {
                Announce(file, services.Address);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                connection.Dispose();
                throw;
            }
        }
        return connection;
    }

    // The address is fixed before the services start, so the clients can be made at once.
    private static GameServicesConnection StartBehind(HttpClient http, ServicesStartGate gate, GamePaths paths, string[]? embeddedArgs, bool share)
    {
        var file = paths.DataFile(AddressFile);
        // What fails at once (a data folder that cannot be made) is told before the window opens.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (share && File.Exists(file))
        {
            using var probe = new HttpClient();
            if (Running(file, probe) is { } running)
            {
                gate.Open();
                return new GameServicesConnection(running, http, null, null);
            }
        }
        // Chosen now and bound only once the window is up: a port no outgoing connection can take meanwhile.
        var port = LoopbackPort.Free();
        var address = new Uri(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
        // In a process of their own: the web host and the room silo would double the window's memory.
        var child = ServicesProcess.Start(port, embeddedArgs ?? [], Console.Out);
        var started = child.Started.ContinueWith(
            t =>
            {
                var failure = t.Exception?.InnerException as ServicesStartException;
                if (failure is null && share)
                {
                    try
                    {
                        Announce(file, address, child.ProcessId);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        failure = new ServicesStartException($"the services could not start: {e.Message}", e);
                    }
                }
                if (failure is not null)
                {
                    // Whatever went wrong, the calls waiting on the gate must hear of it.
                    gate.Fail(failure);
                    throw failure;
                }
                gate.Open();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return new GameServicesConnection(address, http, null, share ? file : null, started, child);
    }

    private static void Announce(string file, Uri address, int? pid = null) =>
        File.WriteAllText(file, JsonSerializer.Serialize(new { address = address.AbsoluteUri, pid = pid ?? Environment.ProcessId }));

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
        if (IsEmbedded)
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
            if (_child is not null)
            {
                _child.Dispose();
                Http.Dispose();
                return;
            }
            _embedded!.Dispose();
        }
        Http.Dispose();
    }
}
