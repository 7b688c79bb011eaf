namespace Stumpora.Game.Account;

/// <summary>Every key the game keeps in stored settings, with its default at read.</summary>
public static class StoredKeys
{
    public const string PlayerData = "KeyPlayerData";
    public const string GameData = "KeyGameData";
    public const string Email = "Email";
    public const string Password = "Password";
    public const string CustomID = "CustomID";
    public const string GuestLogin = "GuestLogin";
    public const string PlayerName = "PlayerName";
    public const string Terms = "Terms";
    public const string StartTutorial = "StartTutorial";
    public const string Tutorial = "tutorial";
    public const string DiceNumber = "dicenumber";
    public const string MatchNo = "MatchNo";
    public const string Coins = "Coins";
    public const string IsAi = "isAi";
    public const string Private = "Private";
    public const string RoomName = "RoomName";
    public const string UserName = "USERNAME";
    public const string RollNo = "rollno";
    public const string Timer = "_timer";
    public const string Date = "_date";
    public const string TimerLife = "_timerlife";
    public const string DateLife = "_datelife";

    /// <summary>The one key the game adds beside the table above: the install's random device id.</summary>
    public const string DeviceId = "DeviceId";

    /// <summary>
    /// A key the game adds: the store purchases whose receipts the back-end has not answered for yet
    /// (a JSON list), kept until settled so a paid pack is never lost.
    /// </summary>
    public const string PendingReceipts = Platform.Store.PendingReceipts.StoredKey;

    /// <summary>A key the game adds: the players whose chat and emoji this player muted, one "account TAB name" a line.</summary>
    public const string MutedPlayers = "MutedPlayers";

    /// <summary>A key the game adds: the wallet bookings the back-end has not answered yet (a JSON list).</summary>
    public const string PendingBookings = "WalletPending";

    /// <summary>A key the game adds: the refused prizes the player has not been told of yet (a JSON list of wallet bookings).</summary>
    public const string RefusedPrizes = "PrizeRefused";

    /// <summary>The install's secret with the social network stand-in (made with the device id).</summary>
    public const string SocialSecret = "SocialSecret";

    /// <summary>
    /// Keys the game adds: the room of the online match running on this device and when it was last
    /// seen running (Unix seconds), so a game closed in the middle can return within the grace time.
    /// </summary>
    public const string ReturnRoom = "ReturnRoom";

    public const string ReturnSeen = "ReturnSeen";

    /// <summary>A key the game adds: the stake of that match (a wallet booking's JSON), which its prize and refund name.</summary>
    public const string ReturnStake = "ReturnStake";

    public const string CustomIDNone = "CustomID";
    public const string PlayerNameDefault = "Player Name";
    public const int MatchNoDefault = 1;
    public const int CoinsDefault = 1000;

    /// <summary>Keys whose values are secrets: kept encrypted at rest.</summary>
    public static readonly IReadOnlyList<string> Secrets = [Password, CustomID, SocialSecret];

    /// <summary>Every key of the table, for tools and tests.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        PlayerData, GameData, Email, Password, CustomID, GuestLogin, PlayerName, Terms, StartTutorial,
        Tutorial, DiceNumber, MatchNo, Coins, IsAi, Private, RoomName, UserName, RollNo, Timer, Date,
        TimerLife, DateLife,
    ];
}
