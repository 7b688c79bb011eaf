using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects;

/// <summary>The powers of both sides: their per-match counts and whether their buttons take clicks.</summary>
public sealed partial class PowerManager : Behaviour
{
    public PlayerPowersCount player1 = new();
    public PlayerPowersCount player2 = new();

    /// <summary>Whether side 1's and side 2's power buttons are enabled.</summary>
    public bool player1ButtonsEnabled;
    public bool player2ButtonsEnabled;

    public void EnablePlayer1PowerButtons()
    {
        Log.Info("timerstarts");
        player1ButtonsEnabled = true;
        player2ButtonsEnabled = false;
    }

    public void EnablePlayer2PowerButtons()
    {
        player2ButtonsEnabled = true;
        player1ButtonsEnabled = false;
    }

    public void DisableAllPowerButtons() => player1ButtonsEnabled = player2ButtonsEnabled = false;
}
