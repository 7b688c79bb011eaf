namespace Stumpora.Tests.Account;

/// <summary>Fails every request while <see cref="Offline"/> is set, as a dropped network would; <see cref="BeforeSend"/> sees each request first.</summary>
public sealed class OfflineSwitch : DelegatingHandler
{
    public OfflineSwitch() => InnerHandler = new HttpClientHandler();

    public volatile bool Offline;

    /// <summary>Sees each request before it goes (the server's state changed just as it leaves the device); an answer it gives stands for the server's.</summary>
    public Func<HttpRequestMessage, Task<HttpResponseMessage?>>? BeforeSend { get; set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (Offline)
        {
            throw new HttpRequestException("The network is down.");
        }
        if (BeforeSend is { } before && await before(request) is { } answer)
        {
            return answer;
        }
        return await base.SendAsync(request, cancellationToken);
    }
}
