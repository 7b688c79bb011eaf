namespace Stumpora.Protocol;

/// <summary>What a step of a match record stands for; the numbers are written in the file and never change.</summary>
public enum ReplayStepKind
{
    /// <summary>The player pressed the die.</summary>
    Die = 0,

    /// <summary>The player pressed a power button: A is the power (1 plus one, 2 shield, 3 super power).</summary>
    Power = 1,

    /// <summary>The player chose a chat item: A its index, B 1 for an emoji.</summary>
    Chat = 2,

    /// <summary>Online: a room event applied by the device: A the code, B 1 for its own, the payload as it came.</summary>
    Event = 3,

    /// <summary>Online: the opponent acknowledged the game start, so player 2's match started.</summary>
    Started = 4,

    /// <summary>The die showed a face: A the player who rolled, B the face index.</summary>
    Roll = 5,

    /// <summary>The match was ended from outside its rules (opponent left, no connection): A the player; the payload the animation and the text.</summary>
    End = 6,

    /// <summary>A roll's key came from the back-end (a match it vouches for): A the player, B which of that player's rolls.</summary>
    Key = 7,
}
