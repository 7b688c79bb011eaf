namespace Stumpora.Game.Account;

/// <summary>The opponent of the current match; filled by the lobby and the match, never saved.</summary>
public sealed class GuestPlayerData
{
    public string guestPlayer_Name { get; private set; } = "Opponent";
    public string? guestPlayer_ProfilePic { get; private set; }
    public int guestPlayer_TotalCoins;
    public readonly int? guestPlayer_teamPicture;
    public int plusOne;
    public int boomerang;
    public int out_Notout;

    /// <summary>Which of the drawn avatars dresses the opponent (computer opponents: by gender and index).</summary>
    public int avatarIndex { get; private set; }

    public void NameOpponent(string name) => guestPlayer_Name = name;

    /// <summary>Dresses a computer opponent in one of the drawn avatars.</summary>
    public void DressOpponent(int avatar, string profilePic)
    {
        avatarIndex = avatar;
        guestPlayer_ProfilePic = profilePic;
    }
}
