using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using System.Net.Http.Json;
using Npgsql;
using Stumpora.Game.Platform.Backend;
using Stumpora.Protocol.Wallet;
using Stumpora.Server.Backend.Wallet;

namespace Stumpora.Server.Tests.Backend;

/// <summary>
/// A real server on an ephemeral loopback port with its own database: a SQLite file in a temporary
/// folder, or a fresh schema in the test PostgreSQL. Passwords use few iterations unless asked.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string? _schema;
    private readonly string[] _shared;
    private bool _owner = true;
    private bool _companion;

    private TestBackend(WebApplication app, string folder, string database, string? schema, string[] shared)
    {
        _shared = shared;
        _app = app;
        Folder = folder;
        DatabaseSetting = database;
        _schema = schema;
        Address = new Uri(app.Urls.First());
        Http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Address { get; }

    public HttpClient Http { get; }

    public string Folder { get; }

    /// <summary>The --db value, to start another server on the same data.</summary>
    public string DatabaseSetting { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>What this server logged.</summary>
    public LogLines Logs { get; private set; } = new();

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stumpora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A new server on a new, empty database.</summary>
    public static async Task<TestBackend> StartAsync(string store, TimeProvider? clock = null, params string[] settings)
    {
        var folder = NewFolder();
        string database;
        string? schema = null;
        string[] shared = [];
        if (store == StoreKinds.PostgresWithRedis)
        {
            // Keys under a prefix of this server's own, removed when it is disposed.
            var redis = StoreKinds.RedisConnection ?? throw new InvalidOperationException("No Redis configured.");
            shared = ["--Backend:Redis", redis, "--Backend:RedisPrefix", "test-" + Guid.NewGuid().ToString("N") + ":"];
        }
        if (store is StoreKinds.Postgres or StoreKinds.PostgresWithRedis)
        {
            schema = "t" + Guid.NewGuid().ToString("N");
            var connection = StoreKinds.PostgresConnection ?? throw new InvalidOperationException("No PostgreSQL configured.");
            await using (var source = NpgsqlDataSource.Create(connection))
            await using (var command = source.CreateCommand($"CREATE SCHEMA {schema}"))
            {
                await command.ExecuteNonQueryAsync();
            }
            database = "postgres:" + new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
        }
        else
        {
            database = "sqlite:" + Path.Combine(folder, "backend.db");
        }
        return await StartOnAsync(folder, database, schema, clock, [.. shared, .. settings], shared);
    }

    /// <summary>Stops this server and starts another on the same database, which then owns it.</summary>
    public async Task<TestBackend> RestartAsync(TimeProvider? clock = null, params string[] settings)
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _owner = false;
        return await StartOnAsync(Folder, DatabaseSetting, _schema, clock, [.. _shared, .. settings], _shared);
    }

    /// <summary>A second server on the same database (and Redis keys) beside this one, as another process of a cluster; this one keeps owning the data.</summary>
    public async Task<TestBackend> StartAnotherAsync(params string[] settings)
    {
        var other = await StartOnAsync(NewFolder(), DatabaseSetting, _schema, null, [.. _shared, .. settings], _shared);
        other._owner = false;
        other._companion = true;
        return other;
    }

    private static async Task<TestBackend> StartOnAsync(string folder, string database, string? schema, TimeProvider? clock, string[] settings, string[] shared)
    {
        string[] args = ["--urls", "http://127.0.0.1:0", "--db", database, "--data-dir", folder, "--Backend:PasswordIterations", "1000",
            // Tests make many guests from one address; the tests of that limit set their own.
            "--Backend:Limits:GuestAccountsPerAddress:Ceiling", "10000",
            // Tests book a match's stake and prize back to back; the test of that wait sets its own.
            "--Backend:Wallet:MinComputerMatch", "00:00:00", .. settings];
        var logs = new LogLines();
        var app = StumporaServer.Build(args, builder =>
        {
            builder.Logging.AddProvider(logs);
            if (clock is not null)
            {
                builder.Services.AddSingleton(clock);
            }
        });
        await app.StartAsync();
        return new TestBackend(app, folder, database, schema, shared) { Logs = logs };
    }

    public BackendClient Client() => new(Http, Address);

    /// <summary>Gives the player <paramref name="wins"/> wins as an operator would, then posts the score as the game does.</summary>
    public async Task<BackendResult> ScoreAsync(BackendClient player, int wins)
    {
        await Services.GetRequiredService<WalletStore>().SetBalancesAsync(player.AccountId!, WalletBalances.NewAccount with { Wins = wins });
        return await player.UpdatePlayerStatisticsAsync([new BackendStatistic(WalletStore.LeaderboardStatistic, wins)]);
    }

    /// <summary>A signed-in guest with a fresh custom id.</summary>
    public async Task<BackendClient> GuestAsync()
    {
        var client = Client();
        var result = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true);
        Assert.True(result.Success, result.ErrorReport);
        return client;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? ticket, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (ticket is not null)
        {
            request.Headers.Authorization = new("Bearer", ticket);
        }
        return await Http.SendAsync(request);
    }

    public static async Task<(string Message, string Details)> ErrorOf(HttpResponseMessage response)
    {
        var error = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        Assert.NotNull(error);
        return (error["errorMessage"], error["errorDetails"]);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_companion)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            Directory.Delete(Folder, recursive: true);
            return;
        }
        if (!_owner)
        {
            return;
        }
        await _app.StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_shared.Length > 0)
        {
            await RedisKeys.DeleteAsync(_shared[1], _shared[3]);
        }
        if (_schema is not null && StoreKinds.PostgresConnection is { } connection)
        {
            await using var source = NpgsqlDataSource.Create(connection);
            await using var command = source.CreateCommand($"DROP SCHEMA {_schema} CASCADE");
            await command.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the pool; the temporary folder is cleared by the system.
        }
    }
}
