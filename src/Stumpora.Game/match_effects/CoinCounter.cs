namespace Stumpora.Game.MatchEffects;

/// <summary>
/// The result screen's coin count: the coins won count up from 0 while the prize counts down,
/// one step a frame, in 50 steps. A prize below 50 counts one coin a frame, so the count
/// always ends; the last frame shows the whole prize even when the step does not divide it.
/// </summary>
public sealed class CoinCounter
{
    public CoinCounter(int prize)
    {
        Prize = Math.Max(0, prize);
        Step = Math.Max(1, Prize / 50);
        Left = Prize;
    }

    public int Prize { get; }

    public int Step { get; }

    /// <summary>Coins counted so far (what <c>playerWinCoin</c> shows).</summary>
    public int Shown { get; private set; }

    /// <summary>Coins still to count (what <c>winCoinText</c> shows).</summary>
    public int Left { get; private set; }

    public bool Done { get; private set; }

    /// <summary>One frame of the count; false once it has ended.</summary>
    public bool Next(out int shown, out int left)
    {
        if (Done)
        {
            shown = Prize;
            left = 0;
            return false;
        }
        shown = Shown;
        left = Left;
        Shown += Step;
        Left -= Step;
        if (Left < 0)
        {
            Done = true;
            Shown = Prize;
            Left = 0;
        }
        return true;
    }
}
