using Microsoft.AspNetCore.Builder;
using Stumpora.Server;

namespace Stumpora;

/// <summary>
/// Embedded services run in this process (screenshots, replays, tests). The web host's types
/// live only here, so the window's process, whose services run in a child, never loads ASP.NET Core.
/// </summary>
internal sealed class InProcessServices : IDisposable
{
    private readonly WebApplication _app;

    private InProcessServices(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts the services on a free loopback port; a start-up fault an operator can mend is a <see cref="ServicesStartException"/>.</summary>
    public static InProcessServices Start(string[] args)
    {
        try
        {
            var (app, address) = StumporaServer.StartEmbeddedAsync(args).GetAwaiter().GetResult();
            return new InProcessServices(app, address);
        }
        catch (Exception e) when (StartupFailure.Describe(e) is { } reason)
        {
            throw new ServicesStartException($"the services could not start: {reason}", e);
        }
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
