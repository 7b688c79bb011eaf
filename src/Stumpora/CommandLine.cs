using System.Globalization;

namespace Stumpora;

public sealed class CommandLineException(string message) : Exception(message);

/// <summary>A command and its --name value options; flags without a value read as "true".</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);

    private CommandLine(string command) => Command = command;

    public string Command { get; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var i = 0;
        var command = args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[i++] : "play";
        var line = new CommandLine(command);
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new CommandLineException($"Unexpected argument \"{arg}\".");
            }
            var name = arg[2..];
            var hasValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            line._options[name] = hasValue ? args[++i] : "true";
        }
        return line;
    }

    public bool Has(string name) => _options.ContainsKey(name);

    public string? Text(string name) => _options.GetValueOrDefault(name);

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
}
