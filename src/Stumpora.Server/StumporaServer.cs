using Stumpora.Server.Backend;
using Stumpora.Server.Rooms;

namespace Stumpora.Server;

/// <summary>The hosted services on one Kestrel host: the game back-end and the room service.</summary>
public static class StumporaServer
{
    /// <summary>Builds the server from command-line style arguments (--urls, --db, --data-dir).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // Every assembly a server loads holds two open files, and open files bound the room connections:
        // the slim host leaves out what a game server never uses (IIS, HTTP/3, the debug and event-source
        // loggers), and the settings are read once, with no file watcher.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false", .. args],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelHttpsConfiguration();
        if (builder.Configuration["urls"] is null && Environment.GetEnvironmentVariable("ASPNETCORE_URLS") is null)
        {
            // Loopback unless told otherwise.
            builder.WebHost.UseUrls("http://127.0.0.1:5080");
        }
        // One line per request would drown the log and slow the server; warnings and start-up stay.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddOpenApi();
        builder.AddBackend();
        builder.AddRoomService();
        configure?.Invoke(builder);

        var app = builder.Build();
        app.MapOpenApi();
        app.MapGet("/health", () => Results.Ok(new { status = "ready" }));
        app.MapBackend();
        app.MapRoomService();
        return app;
    }

    /// <summary>
    /// Starts the services in this process on a loopback port (0: a free one) and returns their address.
    /// </summary>
    public static async Task<(WebApplication App, Uri Address)> StartEmbeddedAsync(string[] args, int port = 0, CancellationToken cancellationToken = default)
    {
        var urls = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}");
        var app = Build([.. args, "--urls", urls], b => b.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>());
        await app.StartAsync(cancellationToken);
        var address = app.Urls.Select(u => new Uri(u)).First();
        return (app, address);
    }
}
