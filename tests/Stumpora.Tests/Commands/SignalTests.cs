/*
 * Starts the game or the server as a child process, waits for the line that carries its address,
 * sends SIGINT or SIGTERM and checks how it ends. In both tests the child must exit with code 0
 * within StopSeconds, and AssertClosedAsync must then find its port closed. The game test needs a
 * display and is skipped without one; StartGameAsync launches the game there and returns the
 * process with the address of its services. The server test logs in and holds a web socket open
 * across the signal.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using Stumpora.Engine.Storage;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Tests.Commands;

/// <summary>Ctrl+C and SIGTERM end the game and the server cleanly and soon: state saved, services stopped, the port closed.</summary>
[Collection(nameof(ChildProcesses))]
public sealed class SignalTests : IDisposable
{
    private const double StopSeconds = 10;
    private readonly string _home = Directory.CreateTempSubdirectory("stumpora-signal").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [SkippableTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_signal_ends_the_game_with_its_settings_saved_and_its_services_stopped(string signal)
    {
        using var display = VirtualDisplay.Find();
        Skip.If(display is null, "No display and no Xvfb to make one.");
        var paths = GamePaths.Under(_home);
        // A record from an earlier run, which must come through the stop whole.
        const string record = "{\"player_Name_Save\":\"Ana\",\"player_TotalCoins_Save\":1234,\"dataVersion\":2}";
        // Stored before the game starts, in the home folder the child is given, so it counts as an
        // earlier run's save when the signal arrives.
        StoredSettings.Open(paths).SetString("KeyPlayerData", record);

        var (game, address) = await StartGameAsync(display!);
        // The test owns the process from here. Using declarations unwind in reverse, so the game
        // is disposed before the display it draws on.
        using var _ = game;

        game.Signal(signal);
        Assert.True(await game.ExitedWithinAsync(StopSeconds), $"the game still ran {StopSeconds} s after SIG{signal}");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Error}");
        var settings = StoredSettings.Open(paths);
        Assert.Equal(record, settings.GetString("KeyPlayerData"));
        Assert.False(File.Exists(paths.DataFile("services.json")), "the address of stopped services was left for the next copy of the game");
        await AssertClosedAsync(address);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_signal_ends_the_server_with_a_player_connected(string signal)
    {
        // Port 0 lets the system pick a free port, so the address can only be learned from the
        // line the server prints.
        using var server = ChildProgram.Start(ChildProgram.Server, ["--urls=http://127.0.0.1:0", "--Backend:PasswordIterations=1000"], _home);
        var listening = await server.WaitForLineAsync("Now listening on: ", 60);
        Assert.True(listening is not null, $"the server never listened: {server.Output} {server.Error}");
        // Cuts off whatever stands before the first "http", leaving just the address for the Uri.
        var address = new Uri(listening![(listening.IndexOf("http", StringComparison.Ordinal))..]);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var backend = new BackendClient(http, address);
        // The login has to come before the socket, whose Authorization header carries the session
        // ticket.
        Assert.True((await backend.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), true)).Success);
        // A player in the room service keeps a socket open: the stop must not wait for it to leave.
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + backend.SessionTicket);
        await socket.ConnectAsync(new Uri($"ws://{address.Authority}/rooms/ws"), CancellationToken.None);

        server.Signal(signal);
        Assert.True(await server.ExitedWithinAsync(StopSeconds), $"the server still ran {StopSeconds} s after SIG{signal}");
        Assert.True(server.ExitCode == 0, $"exit {server.ExitCode}: {server.Error}");
        await AssertClosedAsync(address);
    }

    /// <summary>
    /// StartGameAsync takes everything after this prefix as the address, so it must match the
    /// game's line up to the last space.
    /// </summary>
    private const string Started = "Services started beside the game, in a process of their own, at ";

    /// <summary>The game with its window open.</summary>
    private async Task<(ChildProgram Game, Uri Address)> StartGameAsync(VirtualDisplay display)
    {
        // DISPLAY names the display that was found; WAYLAND_DISPLAY is given as null so that a
        // Wayland session on the machine is not offered to the game as well.
        var game = ChildProgram.Start(ChildProgram.Game, [], _home, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        var started = await game.WaitForLineAsync(Started, 60);
        Assert.True(started is not null, $"the game never started its services: {game.Output} {game.Error}");
        // The window opens right after the services; give it time to be drawing the splash.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        // A game that died while opening its window is reported here with its own error, before a
        // signal is sent to a process that is gone.
        if (await game.ExitedWithinAsync(0.1))
        {
            Assert.Fail($"the game ended by itself with exit {game.ExitCode}: {game.Error}");
        }
        return (game, new Uri(started![Started.Length..]));
    }

    private static async Task AssertClosedAsync(Uri address)
    {
        using var client = new TcpClient();
        // A port that still listened would accept the connection, and the missing exception would
        // fail the test.
        await Assert.ThrowsAsync<SocketException>(() => client.ConnectAsync(address.Host, address.Port));
    }
}
