namespace Stumpora.Game.Account;

/// <summary>The opponent of the current match; filled by the lobby and the match, never saved.</summary>
public sealed class GuestPlayerData
{
    public string guestPlayer_Name = "Opponent";
    public string? guestPlayer_ProfilePic;
    public int guestPlayer_TotalCoins;
    public int? guestPlayer_teamPicture;
    public int plusOne;
    public int boomerang;
    public int out_Notout;

    /// <summary>Which of the drawn avatars dresses the opponent (computer opponents: by gender and index).</summary>
    public int avatarIndex;
}
