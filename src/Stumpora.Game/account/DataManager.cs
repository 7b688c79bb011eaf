using System.Text.Json;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// Keeps the player record: saves it to stored settings (and to the back-end when one is wired)
/// and loads it back. One per run; a later copy removes itself.
/// </summary>
public sealed partial class DataManager : Behaviour
{
    [Resolved] private DataManagerServer? _dataManagerServer { get; set; }
    [Resolved] private ServerLogin? _serverLogin { get; set; }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    [Resolved] public DataManagerScriptable dataManager = null!;
    [Resolved] public GameDataScriptable gameData = null!;

    /// <summary>The back-end side; null only in scenes built without it (some tests).</summary>
    public DataManagerServer? DataManagerServer { get; private set; }

    [Resolved] private StoredSettings _settings { get; set; } = null!;

    // Only the instance that stays books the wallet's changes; a copy that removed itself does not.
    private bool _booking;

    protected override void Awake()
    {
        if (!KeepFirstInstance())
        {
            return;
        }
    }

    protected override void OnDestroy()
    {
        if (_booking)
        {
            dataManager.PlayerData.Wallet.Booked -= OnWalletBooked;
        }
    }

    protected override void Start()
    {
        DataManagerServer ??= _dataManagerServer;
        if (!_booking)
        {
            dataManager.PlayerData.Wallet.Booked += OnWalletBooked;
            _booking = true;
        }
    }

    /// <summary>The login scene's back-end calls, while that scene is loaded.</summary>
    public ServerLogin? ServerLogin => _serverLogin;

    /// <summary>Writes the record to the device first, then to the back-end when asked.</summary>
    public void SavePlayerData(bool saveToServer)
    {
        var text = SavingValue();
        _settings.SetString(MyConstants.KEY_PLAYER_DATA, text);
        _settings.Save();
        if (saveToServer)
        {
            Server()?.SetPlayerData(text);
        }
    }

    /// <summary>The saved JSON of the live record (every record this writes carries dataVersion 2).</summary>
    public string SavingValue() => Serialize(dataManager.PlayerData);

    public static string Serialize(PlayerData p)
    {
        var save = new PlayerDataSave
        {
            player_Name_Save = p.player_Name,
            player_TotalCoins_Save = p.player_TotalCoins,
            totalWins_Save = p.totalWins,
            totalMatches_Save = p.totalMatches,
            tournamentswon_Save = p.tournamentswon,
            winaverage_Save = p.winaverage,
            playerlife_Save = p.playerLife,
            playerTeamPicID_Save = p.player_TeamPicId,
            highestscore_Save = p.highestscore,
            plusOne_Save = p.plusOne,
            boomerang_Save = p.boomerang,
            out_Notout_Save = p.out_Notout,
        };
        save.dataVersion = new PlayerDataSave().dataVersion + 1;
        return JsonSerializer.Serialize(save, Json);
    }

    /// <summary>Parses a saved record; null when the text is not one.</summary>
    public static PlayerDataSave? Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<PlayerDataSave>(text, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Applies the device copy. A record that does not parse is kept aside and the live values stay.</summary>
    private void ApplyLocal(string local)
    {
        if (!LoadFromServer(local))
        {
            var aside = MyConstants.KEY_PLAYER_DATA + ".corrupt";
            _settings.SetString(aside, local);
            _settings.Save();
            Log.Warning($"The stored player record could not be read; it was kept aside under \"{aside}\".");
        }
    }

    /// <summary>Parses a record and copies it into the live one; false when it does not parse.</summary>
    public bool LoadFromServer(string data)
    {
        if (Parse(data) is not { } save)
        {
            return false;
        }
        RetrieveData(save);
        return true;
    }

    /// <summary>The copy to use: the device one only when the back-end's is older.</summary>
    public static string CompareData(string dataFromLocal, string dataFromServer)
    {
        var local = Parse(dataFromLocal);
        var server = Parse(dataFromServer);
        if (server is null)
        {
            return dataFromLocal;
        }
        return local is not null && server.dataVersion < local.dataVersion ? dataFromLocal : dataFromServer;
    }

    public void RetrieveData(PlayerDataSave s)
    {
        var p = dataManager.PlayerData;
        p.player_Name = s.player_Name_Save;
        p.Wallet.Restore(new WalletBalances(s.player_TotalCoins_Save, s.playerlife_Save, s.plusOne_Save, s.boomerang_Save, s.out_Notout_Save, s.totalWins_Save, s.totalMatches_Save));
        p.tournamentswon = s.tournamentswon_Save;
        p.winaverage = s.winaverage_Save;
        p.player_TeamPicId = s.playerTeamPicID_Save;
        p.highestscore = s.highestscore_Save;
    }

    /// <summary>Posts the total wins to the leaderboard.</summary>
    public void PostLeaderboardScore(int score) => Server()?.PostLeaderboardScore(score);

    private DataManagerServer? Server() => DataManagerServer ??= _dataManagerServer;
}
