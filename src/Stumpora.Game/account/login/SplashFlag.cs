namespace Stumpora.Game.Account;

/// <summary>Whether the splash has ended once in this game's run; kept per game so two games in one process do not share it.</summary>
public sealed class SplashFlag
{
    public bool Done { get; set; }
}
