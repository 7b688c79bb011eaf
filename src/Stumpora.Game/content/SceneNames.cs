namespace Stumpora.Game.Content;

/// <summary>The four scenes by name: any folder may load any scene, so the names sit at the bottom.</summary>
public static class SceneNames
{
    public const string LogIn = "LogIn";
    public const string MainMenu = "MainMenu";
    public const string LobbyWaiting = "LobbyWaiting";

    /// <summary>The match scene.</summary>
    public const string Match = "Stumpora";
}
