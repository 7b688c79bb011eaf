namespace Stumpora.Server;

/// <summary>
/// The lifetime of services started inside the game: no console signal handling, since the game
/// owns Ctrl+C and SIGTERM and stops its services last, after its own state is saved.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
