namespace Stumpora.Game.Account;

/// <summary>The live player record: one instance for the whole run, changed in place and saved after each change.</summary>
public sealed class PlayerData
{
    public string player_Name = "Player";

    /// <summary>Address of the profile picture (pictures are drawn by code; not saved).</summary>
    public string? player_ProfilePic;

    public int player_TotalCoins = 200;

    /// <summary>Team badge in use (drawn from <see cref="player_TeamPicId"/>; not saved).</summary>
    public int? player_teamPicture;

    public int player_TeamPicId;
    public int totalWins;
    public int totalMatches;
    public int tournamentswon;
    public float winaverage;
    public int lastscore;
    public int highestscore;
    public int playerLife = 5;
    public int plusOne = 5;
    public int boomerang = 5;
    public int out_Notout = 5;
}
