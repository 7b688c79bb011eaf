/*
 * Carries one match type as JSON keyed by field name, so renaming a field loses its saved value.
 */
using System.Text.Json.Serialization;

namespace Stumpora.Game.Account;

/// <summary>Saved form of one match type (title data "KeyGameData").</summary>
public sealed class MatchDataSave
{
    /// <summary>
    /// By default System.Text.Json skips fields lacking JsonInclude.
    /// </summary>
    [JsonInclude] public string matchTypeid_save = "";
    [JsonInclude] public int matchTypeCoins_save;
    [JsonInclude] public int matchWinCoins_save;
    [JsonInclude] public int MatchOvers_save;
    [JsonInclude] public int plusOne_Limit_save;
    [JsonInclude] public int shield_Limit_save;
    [JsonInclude] public int superPower_Limit_save;
}
