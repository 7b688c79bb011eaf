namespace Stumpora.Game.Menu;

/// <summary>A friend's room code given when the game was started: the main menu joins it once, on its first visit.</summary>
public sealed class JoinOnStart(string roomCode)
{
    public const int CodeLength = 7;

    private string? _code = roomCode;

    /// <summary>Whether <paramref name="code"/> looks like a room code: seven digits.</summary>
    public static bool IsRoomCode(string? code) => code is { Length: CodeLength } && code.All(char.IsAsciiDigit);

    /// <summary>The code the first time it is asked for, then null.</summary>
    public string? Take()
    {
        var code = _code;
        _code = null;
        return code;
    }
}
