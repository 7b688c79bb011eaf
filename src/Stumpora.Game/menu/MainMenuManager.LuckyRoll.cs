/*
 * Runs the lucky-roll panel of the menu and pays out its prizes. Opening the panel shows the
 * resting die; a click on Roll locks the buttons, switches to the rolling picture and records the
 * start time. When the animation has ended, MainMenuAnimComplete draws a face and hands its
 * outcome id to OnLuckyRollComplete, which looks it up in Prize and credits the player. The public
 * fields are the state that the screen and the animation share.
 */
using Stumpora.Game.Account;
using Stumpora.Game.Content;

namespace Stumpora.Game.Menu;

public sealed partial class MainMenuManager
{
    public bool rollButtonInteractable = true;
    public bool crossButtonLuckyRoll = true;
    public bool mainDiceImage = true;
    public bool diceRollAnimImage;

    /// <summary>The face shown (a position in <see cref="LuckyRollFaces.Ids"/>), or -1 for none.</summary>
    public int luckyDiceFaceShown = -1;

    public bool CoinsParticle;
    public bool luckyRollCompleteParticle;

    /// <summary>When the roll animation started; NaN when it does not run.</summary>
    public double luckyrollAnimatorsStartedAt = double.NaN;

    /// <summary>The steps of the first-run tutorial ("LuckyRoll", "Roll", "Close"); the tutorial wires it.</summary>
    public Action<string>? mainmenuTutorial;

    /// <summary>
    /// Resets only the pictures. The Roll button keeps its state, so closing and reopening the
    /// panel gives no new roll.
    /// </summary>
    public void luckyRollMainButtonClicked()
    {
        Click();
        mainDiceImage = true;
        diceRollAnimImage = false;
        luckyDiceFaceShown = -1;
        luckyRollPanel.Open(this);
        CoinsParticle = true;
        if (TutorialOn)
        {
            mainmenuTutorial?.Invoke("LuckyRoll");
        }
    }

    public void OnRollButtonClick()
    {
        // Ignores a second click during a roll, and a click that comes while the panel is closed.
        if (!rollButtonInteractable || !luckyRollPanel.IsOpen)
        {
            return;
        }
        // OnLuckyRollPanelClose refuses to close while this is false, which keeps the panel open
        // until the prize sequence is over.
        crossButtonLuckyRoll = false;
        soundManager?.LuckyRollButtonClicked();
        rollButtonInteractable = false;
        mainDiceImage = false;
        luckyDiceFaceShown = -1;
        diceRollAnimImage = true;
        // The counter also rises by one when the prize sequence ends. From 0, this click makes 1,
        // an ordinary face is drawn and the end makes 2; the next click makes 3, which brings a
        // special face and a reset to 0.
        Settings.SetInt(StoredKeys.RollNo, Settings.GetInt(StoredKeys.RollNo) + 1);
        Settings.Save();
        luckyrollAnimatorsStartedAt = Time.Time;
        Online.Analytics.Both(_analyticsChannel, _analyticsController, "LuckRoll", "LuckyRoll");
        if (TutorialOn)
        {
            mainmenuTutorial?.Invoke("Roll");
        }
    }

    public void OnLuckyRollPanelClose()
    {
        if (!crossButtonLuckyRoll)
        {
            return;
        }
        CoinsParticle = false;
        luckyRollPanel.Close(this);
        if (TutorialOn)
        {
            mainmenuTutorial?.Invoke("Close");
        }
    }

    /// <summary>Grants the prize of outcome <paramref name="rollnumber"/>; an unknown id grants nothing.</summary>
    public void OnLuckyRollComplete(string rollnumber)
    {
        var prize = Prize(rollnumber);
        // The OR of the four amounts is zero only when each is zero, so outcome "5", a known id
        // with an empty prize, causes no save.
        if (prize is { } p && (p.Coins | p.PlusOne | p.Shield | p.Super) != 0)
        {
            Player.player_TotalCoins += p.Coins;
            Player.plusOne += p.PlusOne;
            Player.out_Notout += p.Shield;
            Player.boomerang += p.Super;
            dataManager?.SavePlayerData(true);
        }
        // Outcome "5" pays nothing but unlocks the button for another roll; other outcomes leave
        // it locked here.
        if (rollnumber == "5")
        {
            rollButtonInteractable = true;
        }
        LoadPlayerData();
    }

    /// <summary>What one lucky-roll outcome grants.</summary>
    public readonly record struct LuckyPrize(int Coins, int PlusOne, int Shield, int Super);

    /// <summary>
    /// Maps an outcome id, not a face position, to amounts: "15" gives 100 coins and one shield.
    /// Null means an unknown id, unlike the all-zero prize of "5".
    /// </summary>
    public static LuckyPrize? Prize(string id) => id switch
    {
        "1" => new(100, 0, 0, 0),
        "2" => new(250, 0, 0, 0),
        "3" => new(500, 0, 0, 0),
        "4" => new(750, 0, 0, 0),
        "5" => new(0, 0, 0, 0),
        "6" => new(1500, 0, 0, 0),
        "7" => new(2500, 0, 0, 0),
        "8" => new(5000, 0, 0, 0),
        "9" => new(0, 1, 0, 0),
        "10" => new(0, 0, 1, 0),
        "11" => new(0, 0, 0, 1),
        "12" => new(0, 1, 1, 1),
        "13" => new(0, 1, 0, 1),
        "14" => new(0, 1, 1, 0),
        "15" => new(100, 0, 1, 0),
        "16" => new(500, 0, 0, 1),
        "17" => new(1000, 1, 0, 0),
        _ => null,
    };
}
