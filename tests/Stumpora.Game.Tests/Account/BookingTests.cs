/*
 * Checks what a finished match does to the player's record, and how that record is written,
 * compared and read back. The match tests set the wallet and scores first, then end a match
 * through the game and read the record. The others work on the stored JSON, whose member names and
 * version are compared as exact text.
 */
using Stumpora.Game.Account;

namespace Stumpora.Game.Tests.Account;

public class BookingTests
{
    [Fact]
    public void A_draw_is_booked_as_a_win_with_the_full_coins_and_saved()
    {
        using var m = new MatchHarness(settings: s => s.SetInt(StoredKeys.Coins, 250));
        var p = m.Record;
        p.Wallet.Restore(p.Wallet.Balances with { Wins = 3, Matches = 7, Coins = 1000 });
        p.highestscore = 10;
        m.Score.AddScore(1, 42);
        m.Game.GameComplete(1, "Draw", "Match Draw");

        Assert.Equal(4, p.totalWins);
        // The coins setting is 250 and the balance rises by 500, twice that amount.
        Assert.Equal(1500, p.player_TotalCoins);
        Assert.Equal(100f * 3 / 7, p.winaverage, 4); // the wins before this match's, over the matches
        Assert.Equal((42, 42), (p.lastscore, p.highestscore));
        var saved = DataManager.Parse(m.Settings.GetString(StoredKeys.PlayerData))!;
        Assert.Equal(4, saved.totalWins_Save);
        Assert.Equal(2, saved.dataVersion);
    }

    [Fact]
    public void A_loss_changes_only_the_scores()
    {
        using var m = new MatchHarness();
        var p = m.Record;
        p.Wallet.Restore(p.Wallet.Balances with { Wins = 4, Matches = 4, Coins = 300 });
        p.highestscore = 99;
        m.Score.AddScore(1, 12);
        m.Game.GameComplete(2, "Lose", "Lost by 3 Runs");
        // Wins, coins and average stay as restored. The last score becomes 12, while the highest
        // stays 99 because 12 does not beat it.
        Assert.Equal((4, 300, 100f, 12, 99), (p.totalWins, p.player_TotalCoins, p.winaverage, p.lastscore, p.highestscore));
    }

    [Fact]
    public void Saved_records_carry_version_2_and_the_back_end_copy_wins_unless_older()
    {
        var record = new PlayerData { player_Name = "Asha", lastscore = 55 };
        record.Wallet.Restore(record.Wallet.Balances with { Coins = 777 });
        var text = DataManager.Serialize(record);
        Assert.Contains("\"player_Name_Save\":\"Asha\"", text);
        Assert.Contains("\"player_ProfilePic_Save\":{\"instanceID\":0}", text);
        Assert.Contains("\"dataVersion\":2", text);
        // The record's lastscore is 55, yet this member is written as 0.
        Assert.Contains("\"lastscore_Saveve\":0", text);

        // Works only because the assertion above found this exact text; with other spacing nothing
        // would be replaced and older would equal text.
        var older = text.Replace("\"dataVersion\":2", "\"dataVersion\":1");
        // The second argument is the back end's copy: it wins at equal versions, and the first
        // wins when the second is older.
        Assert.Equal(text, DataManager.CompareData("{\"dataVersion\":2,\"player_Name_Save\":\"Device\"}", text));
        Assert.Equal(text, DataManager.CompareData(text, older));
        Assert.Equal(older, DataManager.CompareData(older, older));
    }

    [Fact]
    public void A_record_without_the_picture_members_still_reads()
    {
        var save = DataManager.Parse("{\"player_Name_Save\":\"Old\",\"player_TotalCoins_Save\":5,\"dataVersion\":2}");
        Assert.Equal(("Old", 5), (save!.player_Name_Save, save.player_TotalCoins_Save));
    }

    [Fact]
    public void A_corrupt_stored_record_keeps_the_live_values_and_is_kept_aside()
    {
        // The JSON breaks off inside a literal, so parsing it fails.
        using var m = new MatchHarness(settings: s => s.SetString(StoredKeys.PlayerData, "{\"player_Name_Save\": tru"));
        m.Record.Wallet.Restore(m.Record.Wallet.Balances with { Coins = 321 });
        var data = m.Scene.Find<DataManager>()!;
        data.LoadPlayerData();
        Assert.Equal(321, m.Record.player_TotalCoins);
        // The unreadable text is kept unchanged under its own key, so it can still be inspected.
        Assert.Equal("{\"player_Name_Save\": tru", m.Settings.GetString(StoredKeys.PlayerData + ".corrupt"));
        Assert.True(m.Host.Log.Contains("could not be read"));
    }
}
