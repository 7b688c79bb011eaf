namespace Stumpora.Game.Online;

/// <summary>What the event protocol of a match needs of its room: the connection controller, or a replay standing in for it.</summary>
public interface IMatchRoom
{
    /// <summary>This device's player number, fixed by the room; 0 while the room waits for a friend.</summary>
    int LocalPlayerNo { get; }

    /// <summary>The match's events; null until the room has paired the two players.</summary>
    IMatchChannel? MatchChannel { get; }

    /// <summary>The event protocol of the match scene now, which the room's watch ends a match through.</summary>
    MultiPlayerController? Match { get; set; }

    /// <summary>The room the match is played in.</summary>
    string MatchRoomName { get; }

    /// <summary>Publishes this player's runs as the player property "score".</summary>
    void SetScore(int runs);

    void SetNickName(string name);

    void ReConnect();

    /// <summary>Leaves the room whatever its state (the match is over or abandoned).</summary>
    void LeaveMatchRoom();
}
