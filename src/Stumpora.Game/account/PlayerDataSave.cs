using System.Text.Json.Serialization;

namespace Stumpora.Game.Account;

/// <summary>
/// Saved form of <see cref="PlayerData"/>: a JSON object with these member names in this order,
/// on the device under "KeyPlayerData" and on the back-end under the same key.
/// </summary>
public sealed class PlayerDataSave
{
    [JsonInclude] public string player_Name_Save = "";
    [JsonInclude] public EngineObjectRef? player_ProfilePic_Save = new();
    [JsonInclude] public int player_TotalCoins_Save;
    [JsonInclude] public EngineObjectRef? player_teamPicture_Save = new();
    [JsonInclude] public int totalWins_Save;
    [JsonInclude] public int totalMatches_Save;
    [JsonInclude] public int tournamentswon_Save;
    [JsonInclude] public float winaverage_Save;
    [JsonInclude] public int lastscore_Saveve;
    [JsonInclude] public int playerlife_Save;
    [JsonInclude] public int playerTeamPicID_Save;
    [JsonInclude] public int highestscore_Save;
    [JsonInclude] public int plusOne_Save;
    [JsonInclude] public int boomerang_Save;
    [JsonInclude] public int out_Notout_Save;
    [JsonInclude] public int dataVersion = 1;
}

/// <summary>An empty picture reference as older records carry it: {"instanceID":0}.</summary>
public sealed class EngineObjectRef
{
    [JsonInclude] public int instanceID;
}
