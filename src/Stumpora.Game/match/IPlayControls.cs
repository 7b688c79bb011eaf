namespace Stumpora.Game.Match;

/// <summary>The HUD's play controls (match_effects): the intro, the die button and the turn arrow.</summary>
public interface IPlayControls
{
    /// <summary>Whether the die button takes presses now.</summary>
    bool diceInteractable { get; }

    /// <summary>The intro closes as play starts.</summary>
    void HideIntro();

    /// <summary>1 opens the die button, anything else closes it.</summary>
    void OpenAndCloseDice(int interaction);

    /// <summary>The turn arrow of this device's player.</summary>
    void playerTurnStuffOpen(bool isOpen);
}
