using Stumpora.Engine.Storage;

namespace Stumpora.Tests.Commands;

public sealed class ServicesBehindTheWindowTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("stumpora-behind-").FullName;

    public void Dispose() => Directory.Delete(_home, true);

    [Fact]
    public async Task Calls_made_while_the_services_start_wait_for_them_and_then_succeed()
    {
        var paths = GamePaths.Under(_home);
        using var services = GameServicesConnection.Open(null, paths, ["--db", "sqlite:" + paths.DataFile("backend.db")], share: false, background: true);
        // The connection is there before the services are: its address is fixed and a call can be made at once.
        Assert.True(services.IsEmbedded);
        // Bound only later, so it is a port that no outgoing connection of the machine can be handed meanwhile.
        var (low, high) = Server.LoopbackPort.OutgoingRange();
        Assert.False(services.Address.Port >= low && services.Address.Port <= high, $"port {services.Address.Port} is in the outgoing range {low}-{high}");
        var call = services.Backend.IsReachableAsync();
        Assert.True(await call);
        Assert.True(services.Started.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task The_services_behind_the_window_run_in_a_process_of_their_own_that_ends_with_the_connection()
    {
        var paths = GamePaths.Under(_home);
        int child;
        using (var services = GameServicesConnection.Open(null, paths, ["--db", "sqlite:" + paths.DataFile("backend.db")], share: false, background: true))
        {
            await services.Started.WaitAsync(TimeSpan.FromSeconds(60));
            child = services.ServicesProcessId ?? throw new InvalidOperationException("the services run in the test's own process");
            Assert.NotEqual(Environment.ProcessId, child);
            Assert.True(await services.Backend.IsReachableAsync());
            // The server's options (a connection string may hold a password) are not on the command line anyone can read.
            var commandLine = File.ReadAllText($"/proc/{child}/cmdline").Replace('\0', ' ');
            Assert.Contains("embedded-services", commandLine, StringComparison.Ordinal);
            Assert.DoesNotContain("sqlite:", commandLine, StringComparison.Ordinal);
        }
        // Stopped, not left behind: a second start must not find a process holding the data folder.
        Assert.True(Exited(child));
    }

    private static bool Exited(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    [Fact]
    public async Task A_start_that_fails_behind_the_window_fails_the_waiting_calls_with_its_reason()
    {
        var paths = GamePaths.Under(_home);
        // A PostgreSQL that is not there: the start fails only once it tries to connect.
        using var services = GameServicesConnection.Open(null, paths, ["--db", "postgres:Host=127.0.0.1;Port=1;Timeout=2"], share: false, background: true);
        var login = await services.Backend.IsReachableAsync();
        Assert.False(login);
        var failure = await Assert.ThrowsAsync<ServicesStartException>(() => services.Started);
        Assert.Contains("the services could not start", failure.Message, StringComparison.Ordinal);
    }
}
