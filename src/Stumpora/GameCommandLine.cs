/*
 * Builds the System.CommandLine tree that describes the game's whole command line and prints its
 * help. CommandLine.Parse calls Create for a fresh tree at each parse, throws the first error the
 * tree's validators and typed options report, and then reads values by option name. Nothing is run
 * from here: the tree settles which command was chosen and whether its text has the right form.
 * Each command is put together by its own method from a few small option makers, and WriteHelp
 * walks the same tree, so help and parsing cannot drift apart.
 */
using System.CommandLine;
using Stumpora.Game;

namespace Stumpora;

/// <summary>
/// Every command and option of the game, in one place: play (the root command), simulate and
/// screenshot. Parsing is System.CommandLine's; the commands read their values by name.
/// </summary>
internal static class GameCommandLine
{
    /// <summary>
    /// CommandLine.Command gives back these same strings, or "play" when no command was typed, so a
    /// rename here also changes what the user types.
    /// </summary>
    public const string Simulate = "simulate";
    public const string Screenshot = "screenshot";
    public const string Replay = "replay";
    /// <summary>
    /// Both the placeholder shown in help and the name CommandLine.RequiredArgument looks the
    /// argument up by, so the two must stay one string.
    /// </summary>
    public const string ReplayArgument = "FILE|CODE";
    public const string CheckPrize = "check-prize";

    public static RootCommand Create()
    {
        var server = Text("--server", "URL", "play against the services at URL instead of starting them beside the game");
        // A validator throws nothing: it adds to the parse errors, and CommandLine.Parse turns the
        // first into an exception. The scheme test is needed because "localhost:5080" is itself a
        // valid absolute URI, with the scheme "localhost".
        server.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
            {
                r.AddError($"--server wants an http(s) address, not \"{value}\".");
            }
        });
        var root = new RootCommand("Stumpora: a two-player cricket dice race. Without a command, plays in a window.")
        {
            server,
            Whole("--seed", "S", "seed of the game's random source, to replay a run"),
            Text("--join", "CODE", "after signing in, join a friend's private room by its seven-digit code"),
        };
        // RootCommand brings its own --version option; once removed, --version is refused like any
        // unknown option.
        root.Options.Remove(root.Options.First(o => o is VersionOption));
        // The commands run from Program after parsing; an action here only marks each as complete without a subcommand.
        root.SetAction(_ => 0);
        // The order added here is the order in which WriteHelp prints the commands.
        root.Subcommands.Add(SimulateCommand());
        root.Subcommands.Add(ScreenshotCommand());
        root.Subcommands.Add(ReplayCommand());
        root.Subcommands.Add(new Command(CheckPrize, "for the back-end: reads a prize check of a match against the computer (JSON) on standard input, plays its record again headless, writes the verdict; exit 0 vouched, 1 not"));
        return root;
    }

    /// <summary>The help of the game and then of each command, so one --help shows every option.</summary>
    public static void WriteHelp(TextWriter output)
    {
        var root = Create();
        var help = new InvocationConfiguration { Output = output };
        root.Parse(["--help"]).Invoke(help);
        foreach (var command in root.Subcommands)
        {
            output.WriteLine();
            // Help is printed even though required options such as --scene are missing, since the
            // help action takes precedence over parse errors.
            root.Parse([command.Name, "--help"]).Invoke(help);
        }
    }

    private static Command SimulateCommand()
    {
        var matchType = Text("--match-type", "K|all", "match type to play, or all of them (default: the menu's default)");
        matchType.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // NumberStyles.None takes digits alone: "3" passes, while "-1", "+3" and " 3" are
            // refused, as is "All", because the comparison is case-sensitive. Whether a match type
            // of that number exists is not looked up here.
            if (value != "all" && !int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                r.AddError($"--match-type wants a match type number or \"all\", not \"{value}\".");
            }
        });
        return new Command(Simulate, "headless matches against the computer; prints a summary, and last a line \"matches/s: X\"")
        {
            Whole("--matches", "N", "matches to play (default 100)"),
            Whole("--seed", "S", "seed of the first match; match i plays seed S+i (default 1)"),
            matchType,
            Whole("--threads", "N", "threads to play on (default: every core)"),
            new Option<double>("--tick") { HelpName = "SECONDS", Description = "game seconds per simulated frame, above 0 and at most 0.1 (default 1/60, the window's frame)" },
            Text("--report", "FILE.html", "also write the results as an HTML page"),
        };
    }

    private static Command ScreenshotCommand()
    {
        // Help text and validator share this one list, so a newly registered scene is accepted and
        // shown without a change here. It is read whenever the tree is built, even for a plain
        // game, so Scenes must work before anything else is set up.
        var scenes = GameServices.Scenes();
        var names = Enumerable.Range(0, scenes.Count).Select(scenes.NameAt).ToArray();
        var scene = Text("--scene", "NAME", $"scene to run: {string.Join(", ", names)}");
        scene.Required = true;
        scene.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // The match is exact, case included.
            if (!names.Contains(value))
            {
                r.AddError($"--scene is one of {string.Join(", ", names)}, not \"{value}\".");
            }
        });
        var seconds = new Option<double>("--seconds") { HelpName = "T", Description = "game seconds to run before the frame is taken (0 to 86400)", Required = true };
        var output = Text("--out", "FILE.png", "where the PNG goes");
        output.Required = true;
        return new Command(Screenshot, "runs a scene for T seconds of game time, as fast as it can, and writes the last frame")
        {
            scene,
            seconds,
            output,
            Whole("--seed", "S", "seed of the game's random source (default 1)"),
            Flag("--autoplay", "press the human's buttons as the computer would"),
            Whole("--width", "W", "window width in pixels (with --height)"),
            Whole("--height", "H", "window height in pixels (with --width)"),
            Text("--panel", "NAME", $"LogIn: {string.Join("|", ScreenshotPanels.Names)}; MainMenu: {string.Join("|", MenuPanelOpener.Names)}"),
            Flag("--tutorial", "Stumpora: the first-run lesson match"),
            Whole("--match-type", "K", "Stumpora: the match type"),
            Text("--show", "NAME", $"Stumpora: run on until that moment, then T more seconds: {string.Join("|", ScreenshotSituation.Names)}"),
            Text("--private-room", "CODE", "Stumpora: a private room's match, its code panel showing while the creator waits"),
            Flag("--social", "MainMenu: signed in through the social network, with its picture"),
        };
    }

    private static Command ReplayCommand()
    {
        // Declared again although the root has a --server too: CommandLine.Given searches only the
        // options of the chosen command, so each command needs its own copy, as with --seed.
        var server = Text("--server", "URL", "where the back-end keeping CODE is (default: the services on this machine)");
        return new Command(Replay, "plays a match record again: a file (the game keeps the last 50 in its data folder under replays/) or an online match's code")
        {
            new Argument<string>(ReplayArgument) { Description = "the record's file, or the code the back-end keeps an online match under" },
            server,
            Whole("--speed", "S", "1, 4 or 16 times real time (default 1)"),
            Flag("--check", "play it headless to its end: exit 0 when it ended as the match did, 1 (with the difference) when not"),
            Text("--out", "FILE.png", "write the frame after --seconds of the replay and exit"),
            new Option<double>("--seconds") { HelpName = "T", Description = "with --out: game seconds of the replay before the frame (default 5)" },
            Whole("--width", "W", "window width in pixels (with --height)"),
            Whole("--height", "H", "window height in pixels (with --width)"),
        };
    }

    private static Option<string> Text(string name, string helpName, string description) =>
        new(name) { HelpName = helpName, Description = description };

    /// <summary>
    /// The long type makes the parser itself refuse "abc" or "1.5", before CommandLine.Number reads
    /// the text again.
    /// </summary>
    private static Option<long> Whole(string name, string helpName, string description) =>
        new(name) { HelpName = helpName, Description = description };

    /// <summary>
    /// A bool option may stand without a value; it then carries no token, and CommandLine.Text
    /// answers "true" for it.
    /// </summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description };
}
