namespace Stumpora.Game.Account;

/// <summary>The live player record: one instance for the whole run, changed in place and saved after each change.</summary>
public sealed class PlayerData
{
    public string player_Name { get; internal set; } = "Player";

    /// <summary>Address of the profile picture (pictures are drawn by code; not saved).</summary>
    public string? player_ProfilePic;

    /// <summary>The owner of the coins, lives, powers, wins and matches below; they change only through it.</summary>
    public Wallet Wallet { get; } = new();

    public int player_TotalCoins => Wallet.Coins;

    /// <summary>Team badge in use (drawn from <see cref="player_TeamPicId"/>; not saved).</summary>
    public int? player_teamPicture { get; internal set; }

    public int player_TeamPicId { get; internal set; }
    public int totalWins => Wallet.Wins;

    public int totalMatches => Wallet.Matches;

    public int tournamentswon;
    public float winaverage;
    public int lastscore { get; internal set; }
    public int highestscore { get; internal set; }

    public int playerLife => Wallet.Lives;

    public int plusOne => Wallet.PlusOne;

    public int boomerang => Wallet.Boomerang;

    public int out_Notout => Wallet.Shield;

    public void Rename(string name) => player_Name = name;

    /// <summary>The runs of the match just played; the best stays the best.</summary>
    public void RecordScore(int runs)
    {
        lastscore = runs;
        highestscore = Math.Max(highestscore, runs);
    }

    /// <summary>The share of matches won so far, in percent; 0 before the first match.</summary>
    public void RecordWinAverage()
    {
        // A share, not a whole-number quotient: wins over matches truncated first is only ever 0 or 100.
        winaverage = totalMatches == 0 ? 0 : 100f * totalWins / totalMatches;
    }

    /// <summary>The team the player picked: its badge is shown from now on.</summary>
    public void ChooseTeam(int teamId)
    {
        player_TeamPicId = teamId;
        player_teamPicture = teamId;
    }
}
