using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;

namespace Stumpora.Game.Match;

/// <summary>The computer's choices of powers in its power window (its rolls are the AIManager's).</summary>
public sealed class ComputerChoices : Behaviour
{
    public const int ComputerStrikeCoins = 20000;
    public const int EmojiCount = 14;

    [Resolved] private GameManager game { get; set; } = null!;
    [Resolved] private PlayerManager playerManager { get; set; } = null!;
    [Resolved] private BoardManager boardManager { get; set; } = null!;
    [Resolved] private IMatchPowers powerManager { get; set; } = null!;
    [Resolved] private IMatchBanners banners { get; set; } = null!;

    /// <summary>First running frame of a power window: outside the tutorial, the computer decides on its powers.</summary>
    public void PowerWindowFirstFrame()
    {
        if (!game.isAI || game.Settings.GetInt(StoredKeys.Tutorial, 0) != 0)
        {
            return;
        }
        if (!PlusOneUseByAi())
        {
            BoomerangandOutNotoutUsebyAi();
        }
    }

    /// <summary>The computer may push its piece one box onto the human's; true when it tried.</summary>
    public bool PlusOneUseByAi()
    {
        var r = Random.Range(0, 2);
        var pm = playerManager;
        if (!(game.currentPlayer() == 2 && r == 1 && pm.player2.currentPlayerPosBox + 1 == pm.player1.currentPlayerPosBox))
        {
            return false;
        }
        powerManager.PlayerPlusone();
        ComputerEmoji(Random.Range(0, EmojiCount));
        return true;
    }

    /// <summary>The computer's choice between its super power and its shield.</summary>
    public void BoomerangandOutNotoutUsebyAi()
    {
        var r = Random.Range(0, 2);
        if (game.currentPlayer() != 2 || r != 1)
        {
            return;
        }
        var computer = playerManager.player2;
        var human = playerManager.player1;
        var powers = powerManager.player2;
        var onCrash = boardManager.checkCrash(computer.position);
        if (onCrash && human.health == 1 && game.coins > ComputerStrikeCoins)
        {
            if (powers.Boomerang >= 1)
            {
                Strike();
            }
            return;
        }
        if (onCrash)
        {
            if (powers.Shield >= 1)
            {
                powerManager.Shield();
            }
            return;
        }
        if (!powerManager.CheckPlayerInRangeSuperPower(computer, human) || human.shieldActive)
        {
            if (powers.Shield >= 1 && Random.Range(0, 2) == 1)
            {
                powerManager.Shield();
            }
            return;
        }
        var r3 = Random.Range(0, 2);
        if (r3 == 1)
        {
            if (powers.Boomerang >= 1)
            {
                Strike();
            }
            else if (powers.Shield >= 1)
            {
                powerManager.Shield();
            }
        }
        else if (powers.Shield >= 1)
        {
            powerManager.Shield();
        }
        else if (powers.Boomerang >= 1)
        {
            Strike();
        }

        void Strike()
        {
            powerManager.PlayerBoomrangPlus();
            ComputerEmoji(Random.Range(0, EmojiCount));
        }
    }

    /// <summary>The computer's emoji after its powers; the chat shows it as the opponent's.</summary>
    public void ComputerEmoji(int number) => banners.ShowOpponentEmoji(number);
}
