using Stumpora.Engine.Scenes;
namespace Stumpora.Game.Account;

public sealed partial class DataManager
{
    [Resolved] private LoginWindow? _loginWindow { get; set; }

    /// <summary>
    /// Applies the device copy, or (with <paramref name="loadFromServer"/>) whichever of the device
    /// and back-end copies wins; then moves on from the login screen when it is there.
    /// </summary>
    public void LoadPlayerData(bool loadFromServer = false)
    {
        var dataFromLocal = _settings.GetString(MyConstants.KEY_PLAYER_DATA, SavingValue());
        if (!loadFromServer || Server() is not { } server)
        {
            ApplyLocal(dataFromLocal);
            LoadingStep();
            return;
        }
        server.GetPlayerData(() =>
        {
            var chosen = server.PLAYER_DATA != MyConstants.NOT_FOUND ? CompareData(dataFromLocal, server.PLAYER_DATA) : dataFromLocal;
            ApplyLocal(chosen);
            // Whichever copy won, the balances are the ones the back-end's wallet booked.
            SettleWallet(server);
            LoadingStep();
        });
    }

    /// <summary>Asks the back-end's clock; the answer reaches the timers through GlobalTimerManager.</summary>
    public void GetServerTime() => Server()?.GetServerTime(static () => { });

    private void LoadingStep() => _loginWindow?.WaitForLoadingScreen();
}
