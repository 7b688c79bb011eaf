namespace Stumpora.Server.Tests.Rooms;

/// <summary>One server for the tests of a class; each test uses its own players and stake keys.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    internal TestServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
