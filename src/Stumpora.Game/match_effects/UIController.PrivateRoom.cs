using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

public sealed partial class UIController
{
    [Resolved] private MatchFlags _matchFlags { get; set; } = null!;
    [Resolved] private StoredSettings _storedSettings { get; set; } = null!;

    /// <summary>The code panel of a private match, shown while the creator waits for the friend.</summary>
    public bool PrivateRoomPanel { get; private set; }

    /// <summary>The room code on the code panel (the stored "RoomName").</summary>
    public string RoomCode { get; private set; } = "";

    /// <summary>The intro, and in a private match the code panel with the opponent's picture blank until one arrives.</summary>
    public void ShowIntro()
    {
        introPanel = true;
        if (_matchFlags.isPrivateRoom)
        {
            AssignCodePrivateRoom();
            player2Picture ??= Picture.Blank();
            // The creator waits alone: its own side shows who it is until the friend's arrival fills both.
            player1Name = _game.PlayerData.player_Name;
            teamLogo1 = _game.PlayerData.player_TeamPicId;
        }
    }

    public void AssignCodePrivateRoom()
    {
        RoomCode = _storedSettings.GetString(StoredKeys.RoomName);
        PrivateRoomPanel = RoomCode.Length > 0;
    }
}
