using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Menu;

/// <summary>The lucky roll panel: opening it, starting a roll and granting a prize (the roll's end is <see cref="MainMenuAnimComplete"/>'s).</summary>
public sealed class LuckyRoll : Behaviour
{
    [Resolved] private MainMenuManager menu { get; set; } = null!;

    public readonly MenuPanel luckyRollPanel = new("luckyRoll");

    public bool rollButtonInteractable = true;
    public bool crossButtonLuckyRoll = true;
    public bool mainDiceImage = true;
    public bool diceRollAnimImage;

    /// <summary>The face shown (a position in <see cref="LuckyRollFaces.Ids"/>), or -1 for none.</summary>
    public int luckyDiceFaceShown = -1;

    public bool CoinsParticle { get; private set; }
    public bool luckyRollCompleteParticle;

    /// <summary>When the roll animation started; NaN when it does not run.</summary>
    public double luckyrollAnimatorsStartedAt = double.NaN;

    /// <summary>The steps of the first-run tutorial ("LuckyRoll", "Roll", "Close"); the tutorial wires it.</summary>
    public Action<string>? mainmenuTutorial;

    public void luckyRollMainButtonClicked()
    {
        menu.Click();
        mainDiceImage = true;
        diceRollAnimImage = false;
        luckyDiceFaceShown = -1;
        luckyRollPanel.Open(this);
        CoinsParticle = true;
        Tutorial("LuckyRoll");
    }

    public void OnRollButtonClick()
    {
        if (!rollButtonInteractable || !luckyRollPanel.IsOpen)
        {
            return;
        }
        crossButtonLuckyRoll = false;
        menu.soundManager?.LuckyRollButtonClicked();
        rollButtonInteractable = false;
        mainDiceImage = false;
        luckyDiceFaceShown = -1;
        diceRollAnimImage = true;
        var settings = menu.Settings;
        settings.SetInt(StoredKeys.RollNo, settings.GetInt(StoredKeys.RollNo) + 1);
        settings.Save();
        luckyrollAnimatorsStartedAt = Time.Time;
        menu.Record("LuckRoll", "LuckyRoll");
        Tutorial("Roll");
    }

    public void OnLuckyRollPanelClose()
    {
        if (!crossButtonLuckyRoll)
        {
            return;
        }
        CoinsParticle = false;
        luckyRollPanel.Close(this);
        Tutorial("Close");
    }

    /// <summary>Grants the prize of outcome <paramref name="rollnumber"/>; an unknown id grants nothing.</summary>
    public void OnLuckyRollComplete(string rollnumber)
    {
        var prize = Prize(rollnumber);
        if (prize is { } p && (p.Coins | p.PlusOne | p.Shield | p.Super) != 0)
        {
            menu.Player.Wallet.Change(WalletReason.LuckyRoll, new WalletChange(Coins: p.Coins, PlusOne: p.PlusOne, Boomerang: p.Super, Shield: p.Shield), rollnumber);
        }
        if (rollnumber == "5")
        {
            rollButtonInteractable = true;
        }
        menu.LoadPlayerData();
    }

    /// <summary>What one lucky-roll outcome grants.</summary>
    public readonly record struct LuckyPrize(int Coins, int PlusOne, int Shield, int Super);

    public static LuckyPrize? Prize(string id) =>
        LuckyRollPrizes.Of(id) is { } c ? new(c.Coins, c.PlusOne, c.Shield, c.Boomerang) : null;

    private void Tutorial(string step)
    {
        if (menu.TutorialOn)
        {
            mainmenuTutorial?.Invoke(step);
        }
    }
}
