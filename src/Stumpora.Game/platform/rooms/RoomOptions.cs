namespace Stumpora.Game.Platform.Rooms;

/// <summary>How a new room is made.</summary>
public sealed class RoomOptions
{
    /// <summary>0 lets the server choose its largest room.</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>Milliseconds a leaving player's slot stays reserved for its return.</summary>
    public int PlayerTtl { get; set; }

    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    public PropertyTable CustomRoomProperties { get; set; } = [];

    /// <summary>The keys of <see cref="CustomRoomProperties"/> that random joins can match on.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}
