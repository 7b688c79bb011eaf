namespace Stumpora.Game.Account;

/// <summary>Fixed keys and the login state of the run.</summary>
public sealed class MyConstants
{
    public const string KEY_PLAYER_DATA = "KeyPlayerData";
    public const string KEY_GAME_DATA = "KeyGameData";
    public const string NOT_FOUND = "NotFound";
    public const string GLOBAL_LEADERBOARD_SCORE = "Global Leaderboard Score";

    /// <summary>The player's back-end account id, set by every successful login.</summary>
    public string MY_PLAY_FAB_ID = "";

    public bool IS_LOGGED_IN;
}
