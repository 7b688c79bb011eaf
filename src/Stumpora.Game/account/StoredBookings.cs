using System.Text.Json;
using Stumpora.Engine.Storage;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>A list of wallet bookings kept as JSON under one stored key, read anew each time (a logout deletes every key).</summary>
public sealed class StoredBookings(StoredSettings settings, string key)
{
    private static readonly JsonSerializerOptions Json = new();

    public List<WalletBooking> Read()
    {
        if (!settings.HasKey(key))
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<List<WalletBooking>>(settings.GetString(key, "[]"), Json) ?? [];
        }
        catch (JsonException)
        {
            // A list that cannot be read holds nothing; the back-end's balances stand.
            return [];
        }
    }

    public void Write(List<WalletBooking> bookings)
    {
        settings.SetString(key, JsonSerializer.Serialize(bookings, Json));
        settings.Save();
    }
}
