/*
 * Wires the back-end into the web host in two steps. AddBackend runs on the builder, reads the
 * settings and registers the services as singletons, with either Redis or in-process versions of
 * the rate counter, rank store and push wake-ups. MapBackend runs on the built app: it prepares
 * the database, then adds the error body for refused requests and the endpoint groups.
 * OpenDatabase turns the database setting into a SQLite or PostgreSQL store, and runs when the
 * Database singleton is first resolved.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Stumpora.Server.Backend.Accounts;
using Stumpora.Server.Backend.Analytics;
using Stumpora.Server.Backend.Cluster;
using Stumpora.Server.Backend.Data;
using Stumpora.Server.Backend.Functions;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Purchases;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Social;
using Stumpora.Server.Backend.Storage;
using Stumpora.Server.Backend.Store;
using Stumpora.Server.Backend.Wallet;
using Stumpora.Server.Backend.Wire;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend;

/// <summary>The game back-end: accounts, sessions, player data, statistics, leaderboards, functions.</summary>
public static class BackendModule
{
    /// <summary>Registers the back-end's services; --db and --data-dir (or the "Backend" section) choose the storage.</summary>
    public static WebApplicationBuilder AddBackend(this WebApplicationBuilder builder)
    {
        var options = new BackendOptions();
        builder.Configuration.GetSection("Backend").Bind(options);
        // The top-level "db" and "data-dir" keys win over the "Backend" section, which in turn
        // wins over the defaults in BackendOptions. These lines must therefore stay after Bind.
        options.Database = builder.Configuration["db"] ?? options.Database;
        options.DataDirectory = builder.Configuration["data-dir"] ?? options.DataDirectory;

        var store = new StoreOptions();
        builder.Configuration.GetSection("Store").Bind(store);

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(store);
        services.Configure<Microsoft.AspNetCore.OpenApi.OpenApiOptions>("v1", OpenApiSecurity.Describe);
        // The store keys use the same folder rule as the default database in OpenDatabase; keep
        // the two in step so both stay in one data folder.
        services.AddSingleton(_ => new StoreKeys(store, options.DataDirectory.Length > 0 ? options.DataDirectory : BackendPaths.DataDirectory()));
        services.AddSingleton<ReceiptSigner>();
        services.AddSingleton<ReceiptVerifier>();
        SystemTime.Register(services);
        services.AddSingleton(_ => OpenDatabase(options));
        services.AddSingleton(_ => new PasswordHasher(options.PasswordIterations));
        services.AddSingleton(options.Limits);
        // Both branches must supply the same three interfaces: IRateCounter, IRankStore and
        // IPushWakeups. One added to a single branch would be missing in the other mode. The same
        // Redis setting also turns off the look-up cache in SessionStore.
        if (options.Redis.Length > 0)
        {
            RedisBackend.Add(services, options);
        }
        else
        {
            services.AddSingleton<IRateCounter, MemoryRateCounter>();
            services.AddSingleton<IRankStore, MemoryRankStore>();
            services.AddSingleton<IPushWakeups, LocalPushWakeups>();
        }
        services.AddSingleton<RateLimiter>();
        services.AddSingleton<LoginFailures>();
        services.AddSingleton<AccountStore>();
        // TryAdd keeps a SessionEndings registered earlier. SessionStore reports ended tickets to
        // this instance, so listeners have to share it.
        services.TryAddSingleton<SessionEndings>();
        services.AddSingleton<SessionStore>();
        // Forwards to the one SessionStore instead of registering the class again. A second
        // instance would have its own cache and list of ended tickets, and could go on accepting a
        // ticket that EndAsync had just ended on the first.
        services.AddSingleton<ISessionValidator>(sp => sp.GetRequiredService<SessionStore>());
        services.AddSingleton<LoginService>();
        services.AddSingleton<PlayerDataStore>();
        services.AddSingleton<TitleDataStore>();
        services.AddSingleton<StatisticStore>();
        services.AddSingleton<LeaderboardService>();
        services.AddSingleton<FunctionStore>();
        services.AddSingleton<InvitationDelivery>();
        services.AddSingleton<AnalyticsStore>();
        services.AddSingleton<SocialStore>();
        services.AddSingleton<ReceiptStore>();
        services.AddSingleton(options.Wallet);
        services.AddSingleton<ComputerDice>();
        // A checker registered before AddBackend is called takes precedence over this one.
        services.TryAddSingleton<IPrizeChecker, ProcessPrizeChecker>();
        services.AddSingleton<WalletStore>();
        services.AddSingleton<MatchRecords>();
        services.AddSingleton<IMatchRecords>(sp => sp.GetRequiredService<MatchRecords>());
        services.AddSingleton<Replays.ReplayArchive>();
        services.AddSingleton<Sessions.IMatchPairings>(sp => sp.GetRequiredService<Replays.ReplayArchive>());
        return builder;
    }

    /// <summary>Brings the schema up to date (before the first request is served) and maps /api and /social.</summary>
    public static WebApplication MapBackend(this WebApplication app)
    {
        // Blocks on purpose: a schema failure is thrown here and stops the start.
        // GetAwaiter().GetResult() rethrows the original exception rather than an
        // AggregateException.
        app.Services.GetRequiredService<Database>().InitializeAsync().GetAwaiter().GetResult();
        // Started without waiting, so a slow load does not delay serving; WarmAsync handles its
        // own failures because its task is discarded.
        app.Lifetime.ApplicationStarted.Register(() => _ = WarmAsync(app));
        // A missing Rooms:Clustering counts as "localhost", which means a single process, so the
        // warning needs another value to be set explicitly. It only warns; the app still starts.
        if (app.Services.GetRequiredService<BackendOptions>().Redis.Length == 0
            && !string.Equals(app.Configuration["Rooms:Clustering"] ?? "localhost", "localhost", StringComparison.OrdinalIgnoreCase))
        {
            app.Logger.LogWarning("The rooms run as a cluster but Backend:Redis is not set: this process keeps its own rate limits and ranks, which the other processes do not see");
        }

        // Refusals made before a handler runs (unknown path, wrong method or content type) get the same error body.
        app.UseStatusCodePages(async context =>
        {
            var http = context.HttpContext;
            // StartsWithSegments matches whole segments: /api/x qualifies but /apiary does not.
            // Status code pages act only on error responses without a body, so errors a handler
            // has already written are left alone.
            if (http.Request.Path.StartsWithSegments("/api") || http.Request.Path.StartsWithSegments("/social") || http.Request.Path.StartsWithSegments("/store"))
            {
                var status = http.Response.StatusCode;
                var text = status switch
                {
                    StatusCodes.Status404NotFound => "Not found",
                    StatusCodes.Status405MethodNotAllowed => "Method not allowed",
                    StatusCodes.Status415UnsupportedMediaType => "Unsupported media type",
                    _ => "Request refused",
                };
                // For example, a GET of an unknown path gives "Request: GET /api/nope answered
                // 404."
                var detail = status == StatusCodes.Status415UnsupportedMediaType ? "Body: send JSON with Content-Type: application/json." : $"Request: {http.Request.Method} {http.Request.Path} answered {status}.";
                await http.Response.WriteAsJsonAsync(new ErrorReply(text, detail), BodyReader.Json);
            }
        });

        var api = app.MapGroup("/api").WithTags("Back-end");
        LoginEndpoints.Map(api);
        AccountEndpoints.Map(api);
        DataEndpoints.Map(api);
        FunctionEndpoints.Map(api);
        PushEndpoints.Map(api);
        PurchaseEndpoints.Map(api);
        WalletEndpoints.Map(api);
        ReplayEndpoints.Map(api);
        SocialEndpoints.Map(app.MapGroup("/social").WithTags("Social network"));
        // With the store disabled its endpoints are not mapped, though the error body above still
        // covers /store paths.
        if (app.Services.GetRequiredService<StoreOptions>().Enabled)
        {
            StoreEndpoints.Map(app.MapGroup("/store").WithTags("Store"));
        }
        return app;
    }

    /// <summary>
    /// Loads the leaderboards once the server is listening. Nobody awaits this task, so the log
    /// entry is the only trace of a failure.
    /// </summary>
    private static async Task WarmAsync(WebApplication app)
    {
        try
        {
            await app.Services.GetRequiredService<StatisticStore>().WarmAsync();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Nothing is lost: each board loads on its first read instead.
            app.Logger.LogWarning(error, "The leaderboards were not loaded at start");
        }
    }

    /// <summary>"sqlite:PATH", "postgres:CONNECTION", or empty for backend.db in the data folder.</summary>
    public static Database OpenDatabase(BackendOptions options)
    {
        // The prefix is matched without regard to case and cut off: "SQLITE:/tmp/a.db" opens
        // /tmp/a.db. The data folder plays no part when a prefix is given.
        var setting = options.Database.Trim();
        if (setting.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
        {
            return new PostgresDatabase(setting["postgres:".Length..]);
        }
        if (setting.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            return new SqliteDatabase(setting["sqlite:".Length..]);
        }
        // A bare path such as "backend.db" is refused rather than taken for SQLite. Since
        // MapBackend resolves the database, the mistake shows at start.
        if (setting.Length > 0)
        {
            throw new ArgumentException($"--db must be sqlite:PATH or postgres:CONNECTION, not \"{setting}\".");
        }
        var folder = options.DataDirectory.Length > 0 ? options.DataDirectory : BackendPaths.DataDirectory();
        return new SqliteDatabase(Path.Combine(folder, "backend.db"));
    }
}
