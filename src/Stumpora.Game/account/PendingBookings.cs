using System.Text.Json;
using Stumpora.Engine.Storage;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Account;

/// <summary>
/// The wallet bookings the back-end has not answered yet, kept in stored settings until it does: a
/// booking lost with a closed game (a bought pack, a prize) is sent again at the next sign-in, and
/// counts once however often it arrives.
/// </summary>
public sealed class PendingBookings(StoredSettings settings)
{
    private static readonly JsonSerializerOptions Json = new();

    public IReadOnlyList<WalletBooking> All => Read();

    public void Add(WalletBooking booking) => Write([.. Read(), booking]);

    public void Settled(string id) => Write([.. Read().Where(b => b.Id != id)]);

    private List<WalletBooking> Read()
    {
        try
        {
            return JsonSerializer.Deserialize<List<WalletBooking>>(settings.GetString(StoredKeys.PendingBookings, "[]"), Json) ?? [];
        }
        catch (JsonException)
        {
            // A list that cannot be read holds nothing to send; the back-end's balances stand.
            return [];
        }
    }

    private void Write(List<WalletBooking> bookings)
    {
        settings.SetString(StoredKeys.PendingBookings, JsonSerializer.Serialize(bookings, Json));
        settings.Save();
    }
}
