namespace Stumpora.Server.Rooms;

/// <summary>
/// What the room silo does when it meets a fatal error (such as being declared dead by the
/// cluster): it stops this host gracefully instead of ending the process at once, so a game that
/// embeds the services, or a test host running several servers, is not taken down with it.
/// </summary>
internal sealed class RoomFatalErrorHandler(IHostApplicationLifetime lifetime, ILogger<RoomFatalErrorHandler> log) : IFatalErrorHandler
{
    public bool IsUnexpected(Exception exception) =>
        exception is not OperationCanceledException || !lifetime.ApplicationStopping.IsCancellationRequested;

    public void OnFatalException(object? sender = null, string? context = null, Exception? exception = null)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested)
        {
            log.LogWarning(exception, "Room silo fault while stopping, ignored: {Context}", context);
            return;
        }
        log.LogCritical(exception, "Room silo fault, stopping the services: {Context}", context);
        lifetime.StopApplication();
    }
}
