/*
 * Runs the built game and server as child processes with wrong arguments, missing displays or
 * unusable resources, and checks what they print and how they exit. Each case passes its arguments
 * to ChildProgram.RunAsync, which waits for the exit, and the failure cases then go through
 * AssertOneLine. Exit code 2 stands for a command line that is refused, 1 for a valid one whose
 * display, storage or port cannot be used. The two help tests expect 0 and look for option names
 * in the output.
 */
using System.Net;
using System.Net.Sockets;

namespace Stumpora.Tests.Commands;

/// <summary>The built programs as a person or a script meets them: a mistake is one clear line and a non-zero exit, never a stack trace.</summary>
[Collection(nameof(ChildProcesses))]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one has an empty home. The child is
    /// disposed when the test method ends, before Dispose deletes this folder.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("stumpora-cli").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Each row holds the arguments, the exit code and a text the error line must contain. The
    /// arguments are split at spaces, so no single one can contain a space. An option that exists
    /// for another command is a mistake too: --scene belongs to screenshot and is refused by
    /// simulate.
    /// </summary>
    public static TheoryData<string, int, string> GameMistakes => new()
    {
        { "--bogus", 2, "'--bogus'" },
        { "foo", 2, "'foo'" },
        { "--server ftp://example.org", 2, "--server" },
        { "simulate --matchs 3", 2, "'--matchs'" },
        { "simulate --seed x", 2, "--seed" },
        { "simulate --match-type 99", 2, "--match-type" },
        { "simulate --matches 1 --match-type 0 --scene LogIn", 2, "'--scene'" },
        { "screenshot --scene Nope --seconds 1 --out x.png", 2, "--scene is one of LogIn, MainMenu, LobbyWaiting, Stumpora" },
        { "screenshot --scene Stumpora --out x.png", 2, "--seconds" },
        { "screenshot --scene Stumpora --seconds 1 --out x.png --show nothing", 2, "--show" },
        { "screenshot --scene LogIn --seconds 1 --out x.png --panel nothing", 2, "--panel" },
    };

    [Theory]
    [MemberData(nameof(GameMistakes))]
    public async Task A_mistake_on_the_game_s_command_line_is_one_line_and_a_non_zero_exit(string args, int exit, string told)
    {
        using var run = await ChildProgram.RunAsync(ChildProgram.Game, args.Split(' '), _home);
        AssertOneLine(run, exit, told);
    }

    [Theory]
    [InlineData("play", "")]
    [InlineData("screenshot", "screenshot --scene MainMenu --seconds 1 --out x.png")]
    public async Task Without_a_display_the_window_commands_say_so_instead_of_crashing(string _, string args)
    {
        foreach (var display in new[] { null, ":97" })
        {
            // A null value removes the variable from the child's environment, so a display of the
            // machine running the tests cannot leak in. Wayland is removed in both rounds, which
            // leaves DISPLAY alone to decide the message.
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
            // Without RemoveEmptyEntries the empty text of the play case would split into one
            // empty argument instead of none.
            using var run = await ChildProgram.RunAsync(ChildProgram.Game, args.Split(' ', StringSplitOptions.RemoveEmptyEntries), _home, environment);
            AssertOneLine(run, 1, "xvfb-run");
            Assert.Contains(display is null ? "DISPLAY and WAYLAND_DISPLAY are not set" : "\":97\" does not answer", run.Error, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(_home, "x.png")));
        }
    }

    [SkippableTheory]
    [InlineData("play", "")]
    [InlineData("screenshot", "screenshot --scene MainMenu --seconds 1 --out x.png")]
    public async Task A_display_that_drops_every_connection_is_one_line_not_a_crash(string _, string args)
    {
        using var fake = Stumpora.Engine.Raylib.Tests.FakeDisplay.Start();
        // Skip.If ends the test here by throwing, so fake is not null below.
        Skip.If(fake is null, "Abstract socket names are Linux's.");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = fake!.Name, ["WAYLAND_DISPLAY"] = null };
        using var run = await ChildProgram.RunAsync(ChildProgram.Game, args.Split(' ', StringSplitOptions.RemoveEmptyEntries), _home, environment);
        AssertOneLine(run, 1, $"the display \"{fake.Name}\" closes every connection unanswered");
        // Shows that the message comes from a connection really tried, not from a failure before
        // it.
        Assert.True(fake.Served > 0, "the display was never asked");
        Assert.False(File.Exists(Path.Combine(_home, "x.png")));
    }

    [SkippableFact]
    public async Task A_home_where_nothing_can_be_written_ends_the_game_in_one_line()
    {
        // A working display is needed so that the home is the only thing left to fail.
        using var display = VirtualDisplay.Find();
        Skip.If(display is null, "No display and no Xvfb to make one.");
        var file = Path.Combine(_home, "a-file");
        await File.WriteAllTextAsync(file, "");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null };
        // The home lies beneath a plain file, where no folder can be made. Unlike a folder without
        // write permission, this stops the root user as well.
        using var run = await ChildProgram.RunAsync(ChildProgram.Game, [], Path.Combine(file, "home"), environment);
        AssertOneLine(run, 1, "the services could not start");
    }

    [Fact]
    public async Task Help_lists_every_command_and_option_of_the_game()
    {
        using var run = await ChildProgram.RunAsync(ChildProgram.Game, ["--help"], _home);
        Assert.Equal(0, run.ExitCode);
        // The list is kept by hand: an option added to the game is checked only once its name is
        // added here.
        string[] everything =
        [
            "--server", "simulate", "--matches", "--match-type <K|all>", "--threads", "--tick", "--report",
            "screenshot", "--scene", "--seconds", "--out", "--seed", "--autoplay", "--width", "--height", "--panel", "--tutorial", "--show",
        ];
        foreach (var name in everything)
        {
            Assert.Contains(name, run.Output, StringComparison.Ordinal);
        }
        // Help that was asked for belongs on standard output, so nothing may reach standard error.
        Assert.Empty(run.Error);
    }

    [Fact]
    public async Task Help_lists_the_server_s_options()
    {
        using var run = await ChildProgram.RunAsync(ChildProgram.Server, ["--help"], _home);
        Assert.Equal(0, run.ExitCode);
        foreach (var name in new[] { "--urls", "--db", "--data-dir", "--Backend:NAME", "--Rooms:NAME" })
        {
            Assert.Contains(name, run.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The names in braces are filled in by the test, since the path and ports are known only at
    /// run time. The last row ends in an option without a value; the test appends --data-dir after
    /// it, which must not be taken as that value.
    /// </summary>
    public static TheoryData<string, int, string> ServerMistakes => new()
    {
        { "--bogus", 2, "'--bogus'" },
        { "--db nope", 2, "--db must be sqlite:PATH or postgres:CONNECTION" },
        { "--db sqlite:{file}/backend.db", 1, "storage cannot be used" },
        { "--db postgres:Host=127.0.0.1;Port={closed};Username=u;Password=secret-word;Database=d;Timeout=5", 1, "PostgreSQL cannot be reached" },
        { "--urls bad", 2, "--urls" },
        { "--urls ftp://127.0.0.1:1", 2, "--urls" },
        { "--urls http://127.0.0.1:{held}", 1, "address already in use" },
        { "--Rooms:Clusterin redis", 2, "--Rooms:Clusterin" },
        { "--Nope:Thing 1", 2, "--Nope:Thing" },
        { "--Backend:PasswordIterations", 2, "needs a value" },
    };

    [Theory]
    [MemberData(nameof(ServerMistakes))]
    public async Task A_mistake_or_an_unusable_resource_of_the_server_is_one_line_and_a_non_zero_exit(string args, int exit, string told)
    {
        // A plain file where the database's folder should be: no folder can be made there.
        var file = Path.Combine(_home, "a-file");
        await File.WriteAllTextAsync(file, "");
        // Port 0 lets the system choose a free port. The listener stays open until the test ends,
        // so the server finds the port in use.
        using var held = new TcpListener(IPAddress.Loopback, 0);
        held.Start();
        // Asked for while the other listener is open, so the two ports differ.
        var closed = ClosedPort();
        var line = args.Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{held}", ((IPEndPoint)held.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{closed}", closed.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Splitting comes after the replacing, so the path put in for {file} must not contain a
        // space.
        using var run = await ChildProgram.RunAsync(ChildProgram.Server, [.. line.Split(' '), "--data-dir", Path.Combine(_home, "data")], _home);
        AssertOneLine(run, exit, told);
        // The connection text holds a password, and an error about the database must not repeat it
        // on either stream.
        Assert.DoesNotContain("secret-word", run.Output + run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Standard error must hold exactly one non-empty line, while standard output may hold more.
    /// Both are searched for "   at ", which begins the lines of a .NET stack trace, and for the
    /// word Exception. The exit code is compared first, with both streams in the message, so a
    /// failure shows what the program said.
    /// </summary>
    private static void AssertOneLine(ChildProgram run, int exit, string told)
    {
        var all = run.Output + run.Error;
        Assert.True(exit == run.ExitCode, $"exit {run.ExitCode}, wanted {exit}; stderr: {run.Error} stdout: {run.Output}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"stderr should be one line: {run.Error}");
        Assert.Contains(told, lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", all, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Lets the system pick a free port and gives it up again: the number is read before the return
    /// disposes the listener, after which connections to it are refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
