using Stumpora.Game.Menu;

namespace Stumpora;

/// <summary>--join CODE: start the game straight into a friend's private room.</summary>
internal static class JoinOption
{
    public const string Name = "join";

    /// <summary>The code given with --join, checked; null without the option.</summary>
    public static string? Read(CommandLine options) => ReadCode(options, Name);

    /// <summary>A seven-digit room code given with --<paramref name="option"/>; null without the option.</summary>
    public static string? ReadCode(CommandLine options, string option)
    {
        var code = options.Text(option);
        if (code is null)
        {
            return null;
        }
        return JoinOnStart.IsRoomCode(code)
            ? code
            : throw new CommandLineException($"--{option} wants a seven-digit room code, not \"{code}\".");
    }
}
