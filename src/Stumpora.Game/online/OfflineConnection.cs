using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Online;

/// <summary>
/// The connection while the game has no room service: it keeps the stake key and never finds an
/// opponent, so every lobby ends with the computer.
/// </summary>
public sealed class OfflineConnection(GameHost host) : ILobbyConnection
{
    public string coinLimits { get; set; } = "";

    public bool isPrivateRoom { get; set; }

    public bool Connected { get; private set; }

    public event Action? PlayerFound
    {
        add { }
        remove { }
    }

    public void Connect() => Connected = true;

    public bool IsMasterClient() => true;

    public void ForceDisconnect() => Connected = false;

    public void LeaveRoom()
    {
    }

    public void LeaveLobby()
    {
    }

    public void CloseRoom()
    {
    }

    public void SetNickName(string name)
    {
    }

    public void LeaveRoomAndJoinWithAI() => host.LoadScene(SceneNames.Match);
}
