using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Online;

public sealed partial class MultiPlayerController
{
    /// <summary>Why the match was called off (no result, stake returned); null while it is not.</summary>
    public string? CalledOff { get; private set; }

    /// <summary>The stake given back when the match was called off.</summary>
    public int Refunded { get; private set; }

    /// <summary>
    /// The match cannot go on through nobody's fault (its room's server died with both players'
    /// connections): it stops without a result, and the stake, the match and the life taken for it
    /// go back to the player.
    /// </summary>
    public void CallOff(string why)
    {
        if (CalledOff is not null || _uiController is { result: not null })
        {
            return;
        }
        CalledOff = why;
        gameManager.gameStop = true;
        gameManager.timeManager.StopTimer();
        // Exactly what the stake took goes back; the back-end checks it against its record of the stake.
        var wallet = gameManager.PlayerData.Wallet;
        if (wallet.LastStake is { } stake && stake.Reference == wallet.CurrentMatch)
        {
            var taken = stake.Change;
            wallet.Change(WalletReason.Refund, new WalletChange(Coins: -taken.Coins, Lives: -taken.Lives, Matches: -taken.Matches), stake.Reference);
            Refunded = -taken.Coins;
        }
        Log.Info($"The match was called off ({why}); {Refunded} coins returned");
    }

    /// <summary>Back to the main menu from a called-off match.</summary>
    public void LeaveCalledOffMatch()
    {
        if (CalledOff is not null)
        {
            Host.LoadScene(Content.SceneNames.MainMenu);
        }
    }
}
