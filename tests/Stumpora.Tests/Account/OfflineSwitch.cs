namespace Stumpora.Tests.Account;

/// <summary>Fails every request while <see cref="Offline"/> is set, as a dropped network would.</summary>
public sealed class OfflineSwitch : DelegatingHandler
{
    public OfflineSwitch() => InnerHandler = new HttpClientHandler();

    public volatile bool Offline;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Offline ? Task.FromException<HttpResponseMessage>(new HttpRequestException("The network is down.")) : base.SendAsync(request, cancellationToken);
}
