using System.Text.Json;
using Stumpora.Engine.Storage;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// The refused prizes the player has not been told of, kept in stored settings until told: the
/// refusal may come while the game is on its way to the menu, and the game may be closed then.
/// </summary>
public sealed class RefusedPrizes(StoredSettings settings)
{
    private static readonly JsonSerializerOptions Json = new();

    // Read anew each time: a logout deletes every key under it. Mostly there is none to read.
    public IReadOnlyList<WalletBooking> All => settings.HasKey(StoredKeys.RefusedPrizes) ? Read() : [];

    public void Add(WalletBooking booking)
    {
        // The match's record only mattered to the back-end's check.
        var told = booking with { Record = null };
        if (All.All(b => b.Id != told.Id))
        {
            Write([.. All, told]);
        }
    }

    public bool Take(string id)
    {
        if (All.All(b => b.Id != id))
        {
            return false;
        }
        Write([.. All.Where(b => b.Id != id)]);
        return true;
    }

    public IReadOnlyList<WalletBooking> TakeAll()
    {
        var all = All;
        if (all.Count > 0)
        {
            Write([]);
        }
        return all;
    }

    private List<WalletBooking> Read()
    {
        try
        {
            return JsonSerializer.Deserialize<List<WalletBooking>>(settings.GetString(StoredKeys.RefusedPrizes, "[]"), Json) ?? [];
        }
        catch (JsonException)
        {
            // A list that cannot be read tells nothing; the balances are the back-end's anyway.
            return [];
        }
    }

    private void Write(List<WalletBooking> prizes)
    {
        if (prizes.Count == 0)
        {
            settings.DeleteKey(StoredKeys.RefusedPrizes);
        }
        else
        {
            settings.SetString(StoredKeys.RefusedPrizes, JsonSerializer.Serialize(prizes, Json));
        }
        settings.Save();
    }
}
