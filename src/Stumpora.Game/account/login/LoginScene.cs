using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Account;

/// <summary>The "LogIn" scene: the login screen and its back-end calls.</summary>
public static class LoginScene
{
    public const string Name = SceneNames.LogIn;
    public const string MainMenuName = "MainMenu";

    public static void Build(Scene scene)
    {
        scene.Add(new ServerLogin());
        scene.Add(new LoginWindow());
    }

    /// <summary>Where a login goes: the main menu where the game has one, else straight to a match.</summary>
    public static string NextSceneName(SceneCatalog scenes)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes.NameAt(i) == MainMenuName)
            {
                return MainMenuName;
            }
        }
        return SceneNames.Match;
    }
}
