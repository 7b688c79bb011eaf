using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Online;

/// <summary>Builds the "LobbyWaiting" scene.</summary>
public static class LobbyScene
{
    public static void Build(Scene scene)
    {
        scene.Add(new LobbyManager());
        scene.Add(new LobbyView());
    }
}
