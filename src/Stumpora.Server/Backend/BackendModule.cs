namespace Stumpora.Server.Backend;

/// <summary>The game back-end: accounts, sessions, player data, statistics, leaderboards, functions.</summary>
public static class BackendModule
{
    public static WebApplicationBuilder AddBackend(this WebApplicationBuilder builder) => builder;

    public static WebApplication MapBackend(this WebApplication app) => app;
}
