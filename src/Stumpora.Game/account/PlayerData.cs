namespace Stumpora.Game.Account;

/// <summary>The live player record: one instance for the whole run, changed in place and saved after each change.</summary>
public sealed class PlayerData
{
    public string player_Name = "Player";

    /// <summary>Address of the profile picture (pictures are drawn by code; not saved).</summary>
    public string? player_ProfilePic;

    /// <summary>The owner of the coins, lives, powers, wins and matches below; they change only through it.</summary>
    public Wallet Wallet { get; } = new();

    public int player_TotalCoins => Wallet.Coins;

    /// <summary>Team badge in use (drawn from <see cref="player_TeamPicId"/>; not saved).</summary>
    public int? player_teamPicture;

    public int player_TeamPicId;
    public int totalWins => Wallet.Wins;

    public int totalMatches => Wallet.Matches;

    public int tournamentswon;
    public float winaverage;
    public int lastscore;
    public int highestscore;

    public int playerLife => Wallet.Lives;

    public int plusOne => Wallet.PlusOne;

    public int boomerang => Wallet.Boomerang;

    public int out_Notout => Wallet.Shield;
}
