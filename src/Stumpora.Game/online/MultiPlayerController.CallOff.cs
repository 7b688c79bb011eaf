using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Online;

public sealed partial class MultiPlayerController
{
    [Resolved] private DataManager? _dataManager { get; set; }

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
        if (CalledOff is not null || gameManager.uiController.result is not null)
        {
            return;
        }
        CalledOff = why;
        gameManager.gameStop = true;
        gameManager.timeManager.StopTimer();
        var p = gameManager.PlayerData;
        Refunded = gameManager.coins / 2;
        p.player_TotalCoins += Refunded;
        p.totalMatches = Math.Max(0, p.totalMatches - 1);
        p.playerLife = Math.Min(LifeTimer.MaxLives, p.playerLife + 1);
        _dataManager?.SavePlayerData(true);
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
