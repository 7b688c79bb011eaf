namespace Stumpora.Game.Online;

public sealed partial class LobbyManager
{
    /// <summary>Slot pictures for a human opponent: the master client sits in slot 1.</summary>
    public void AssignPicture()
    {
        var guest = playerDataManager.GuestPlayerData.avatarIndex;
        (slot1Picture, slot2Picture) = IsMasterClient ? (-1, guest) : (guest, -1);
    }

    public void AssignName()
    {
        var own = playerDataManager.PlayerData.player_Name;
        var guest = playerDataManager.GuestPlayerData.guestPlayer_Name;
        (slot1Name, slot2Name) = IsMasterClient ? (own, guest) : (guest, own);
    }

    /// <summary>Whether this device created the room; the room service answers once online play is wired.</summary>
    public bool IsMasterClient { get; set; } = true;

    /// <summary>Draws the computer's gender, then its picture of that gender.</summary>
    public void AssignPictureWhenAi()
    {
        var ai = playerDataManager.AiThings;
        var images = randomno == 1 ? ai.aiFemaleImages : ai.aiMaleImages;
        slot1Picture = -1;
        if (images.Count > 0)
        {
            var picture = images[Random.Range(0, images.Count)];
            playerDataManager.GuestPlayerData.DressOpponent(picture, "portrait:" + picture.ToString(System.Globalization.CultureInfo.InvariantCulture));
            slot2Picture = picture;
        }
    }

    /// <summary>Draws the gender (0 male, 1 female) and a name of it.</summary>
    public void AssignNameWhenAi()
    {
        var ai = playerDataManager.AiThings;
        slot1Name = playerDataManager.PlayerData.player_Name;
        var names = randomno == 1 ? ai.aiFemaleNames : ai.aiMaleNames;
        if (names.Count > 0)
        {
            var name = names[Random.Range(0, names.Count)];
            playerDataManager.GuestPlayerData.NameOpponent(name);
            slot2Name = name;
        }
    }
}
