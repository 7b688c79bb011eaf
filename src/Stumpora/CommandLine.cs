using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Stumpora;

public sealed class CommandLineException(string message) : Exception(message);

/// <summary>A parsed command line: the command and the options given to it, read by name.</summary>
public sealed class CommandLine
{
    private readonly ParseResult _result;

    private CommandLine(ParseResult result)
    {
        _result = result;
        var command = result.CommandResult.Command;
        Command = command is RootCommand ? "play" : command.Name;
    }

    public string Command { get; }

    /// <summary>True when --help was asked for; nothing else is read then.</summary>
    public bool HelpRequested => _result.Action is HelpAction;

    /// <summary>Parses <paramref name="args"/>; an unknown option or command, or a value of the wrong form, throws <see cref="CommandLineException"/>.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = GameCommandLine.Create().Parse(args);
        if (result.Action is not HelpAction && result.Errors.Count > 0)
        {
            throw new CommandLineException(OneLine(result.Errors));
        }
        return new CommandLine(result);
    }

    /// <summary>The first error on one line, so a script's log shows it whole.</summary>
    internal static string OneLine(IReadOnlyList<ParseError> errors)
    {
        var first = string.Join(' ', errors[0].Message.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return first;
    }

    public bool Has(string name) => Given(name) is not null;

    /// <summary>The value of the command's argument <paramref name="name"/>.</summary>
    public string RequiredArgument(string name) =>
        _result.CommandResult.Children.OfType<ArgumentResult>().FirstOrDefault(a => a.Argument.Name == name)?.Tokens.FirstOrDefault()?.Value
        ?? throw new CommandLineException($"{name} is required.");

    /// <summary>The value as typed; "true" for a flag given without one.</summary>
    public string? Text(string name) =>
        Given(name) is not { } given ? null
        : given.Tokens.Count > 0 ? given.Tokens[0].Value
        : "true";

    public string RequiredText(string name) =>
        Text(name) ?? throw new CommandLineException($"--{name} is required.");

    public long Number(string name, long defaultValue) =>
        Text(name) is not { } text ? defaultValue
        : long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
        : throw new CommandLineException($"--{name} wants a whole number, not \"{text}\".");

    public double Decimal(string name, double defaultValue) =>
        Text(name) is not { } text ? defaultValue
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n
        : throw new CommandLineException($"--{name} wants a number, not \"{text}\".");

    private OptionResult? Given(string name) =>
        _result.CommandResult.Children.OfType<OptionResult>().FirstOrDefault(o => !o.Implicit && o.Option.Name == "--" + name);
}
