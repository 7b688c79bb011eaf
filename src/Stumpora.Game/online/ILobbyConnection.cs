namespace Stumpora.Game.Online;

/// <summary>
/// What the main menu and the lobby ask of the connection controller: the stake key, the
/// connection, the rooms, and the match against the computer when nobody was found.
/// </summary>
public interface ILobbyConnection
{
    /// <summary>The stake key: the chosen match type's prize coins as decimal text.</summary>
    string coinLimits { get; set; }

    /// <summary>The room of the coming match (empty when there is none): what its stake is booked for.</summary>
    string RoomName => "";

    /// <summary>Whether the current match comes from a private room.</summary>
    bool isPrivateRoom { get; set; }

    /// <summary>Starts connecting and looking for a random room of the stake.</summary>
    void Connect();

    void ForceDisconnect();

    void LeaveRoom();

    void LeaveLobby();

    /// <summary>Closes the room to newcomers before the match with a human starts.</summary>
    void CloseRoom();

    void SetNickName(string name);

    /// <summary>Leaves any room and starts the match against the computer.</summary>
    void LeaveRoomAndJoinWithAI();

    /// <summary>Player 1 of the paired room (the room's master client before pairing).</summary>
    bool IsMasterClient();

    /// <summary>Called when the room holds two players; the lobby listens.</summary>
    event Action? PlayerFound;

    /// <summary>The room of an online match this game was closed in and may still return to; null when none.</summary>
    string? ReturnableMatch => null;

    /// <summary>Seconds left to return to it (0: none).</summary>
    double ReturnSecondsLeft => 0;

    /// <summary>Back into that match; <paramref name="failed"/> gets the reason when it is gone.</summary>
    void ReturnToMatch(Action<string> failed) => failed("There is no match to return to.");

    /// <summary>The player chose not to go back.</summary>
    void ForgetReturnableMatch()
    {
    }
}
