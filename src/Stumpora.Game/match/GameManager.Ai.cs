namespace Stumpora.Game.Match;

public sealed partial class GameManager
{
    public const int ComputerStrikeCoins = 20000;
    public const int EmojiCount = 14;

    /// <summary>The computer's strikes this match and how many took a life (for the designers' reports).</summary>
    public int aiStrikeTries;
    public int aiStrikeHits;

    /// <summary>The computer may push its piece one box onto the human's; true when it tried.</summary>
    public bool PlusOneUseByAi()
    {
        var r = Random.Range(0, 2);
        var pm = playerManager;
        if (!(currentPlayer() == 2 && r == 1 && pm.player2.currentPlayerPosBox + 1 == pm.player1.currentPlayerPosBox))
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
        if (currentPlayer() != 2 || r != 1)
        {
            return;
        }
        var pm = playerManager;
        var computer = pm.player2;
        var human = pm.player1;
        var powers = powerManager.player2;
        var onCrash = boardManager.checkCrash(computer.position);
        if (onCrash && human.health == 1 && coins > ComputerStrikeCoins)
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
    public void ComputerEmoji(int number) => uiController.ShowOpponentEmoji(number);
}
