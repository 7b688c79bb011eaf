namespace Stumpora;

/// <summary>
/// Holds every request until the embedded services have started, so that the game can open its
/// window first and its first calls simply take a little longer; a failed start fails them as
/// an unreachable server would.
/// </summary>
internal sealed class ServicesStartGate : DelegatingHandler
{
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServicesStartGate()
        : base(new SocketsHttpHandler())
    {
    }

    /// <summary>Completes when the services answer, or faults with the reason they could not start.</summary>
    public Task Started => _started.Task;

    public void Open() => _started.TrySetResult();

    public void Fail(Exception reason) => _started.TrySetException(reason);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        try
        {
            await _started.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (ServicesStartException e)
        {
            throw new HttpRequestException(e.Message, e);
        }
        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }
}
