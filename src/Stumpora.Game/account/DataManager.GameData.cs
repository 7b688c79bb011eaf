using System.Text.Json;

namespace Stumpora.Game.Account;

public sealed partial class DataManager
{
    /// <summary>The match-type list as JSON: an array of MatchDataSave in list order.</summary>
    public string SavingGameDataValue() => JsonSerializer.Serialize(
        gameData.MatchSelectionType.Select(m => new MatchDataSave
        {
            matchTypeid_save = m.matchTypeid,
            matchTypeCoins_save = m.matchTypeCoins,
            matchWinCoins_save = m.matchWinCoins,
            MatchOvers_save = m.MatchOvers,
            plusOne_Limit_save = m.plusOne_Limit,
            shield_Limit_save = m.shield_Limit,
            superPower_Limit_save = m.superPower_Limit,
        }).ToList(), Json);

    /// <summary>Stores the match-type list under "KeyGameData" (the text to place in the title data).</summary>
    public void CreateGameData()
    {
        var text = SavingGameDataValue();
        _settings.SetString(MyConstants.KEY_GAME_DATA, text);
        _settings.Save();
        Log.Info(text);
    }

    /// <summary>Fills the match types from the title data when asked; "NotFound" changes nothing.</summary>
    public void LoadGameData(bool loadFromServer)
    {
        if (!loadFromServer || Server() is not { } server)
        {
            LoadGameDataFromServer("");
            return;
        }
        server.GetGameData(() =>
        {
            if (server.GAME_DATA != MyConstants.NOT_FOUND)
            {
                LoadGameDataFromServer(server.GAME_DATA);
            }
        });
    }

    public void LoadGameDataFromServer(string data)
    {
        if (data.Length == 0)
        {
            return;
        }
        try
        {
            if (JsonSerializer.Deserialize<List<MatchDataSave>>(data, Json) is { } list)
            {
                RetrieveGameData(list);
            }
        }
        catch (JsonException e)
        {
            Log.Warning("The title's match types could not be read: " + e.Message);
        }
    }

    /// <summary>Copies each position present in both lists into its match type.</summary>
    public void RetrieveGameData(IReadOnlyList<MatchDataSave> gameDataSave)
    {
        var types = gameData.MatchSelectionType;
        for (var i = 0; i < Math.Min(types.Count, gameDataSave.Count); i++)
        {
            var s = gameDataSave[i];
            types[i].Restore(s.matchTypeid_save, s.matchTypeCoins_save, s.matchWinCoins_save, s.MatchOvers_save,
                s.plusOne_Limit_save, s.shield_Limit_save, s.superPower_Limit_save);
        }
    }
}
