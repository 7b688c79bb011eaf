using System.Collections;
using System.Globalization;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>The scoreboard: runs of both sides, balls left, overs bowled, wickets and the ball lamps.</summary>
public sealed class ScoreManager : Behaviour
{
    public const int Lamps = 6;
    public const int DigitsPerSide = 3;

    public int overs { get; private set; }
    public int totalBalls;
    public int _totalMoves { get; private set; }
    public int scoreValueP1 { get; private set; }
    public int scoreValueP2 { get; private set; }
    public int _healthP1 { get; private set; } = 3;
    public int _healthP2 { get; private set; } = 3;

    /// <summary>The HUD texts and lamps, as the scoreboard shows them.</summary>
    public string totalMovesText { get; private set; } = "0";
    public string totalBallsText { get; private set; } = "0";
    public readonly bool[] TotalBallsImage = new bool[Lamps];
    public readonly string[] scoreTextP1 = ["0", "0", "0"];
    public readonly string[] scoreTextP2 = ["0", "0", "0"];
    public string wicketTextP1 { get; private set; } = "0";
    public string wicketTextP2 { get; private set; } = "0";

    [Resolved] private GameManager _game { get; set; } = null!;

    public int ScoreP1 => scoreValueP1;

    public int ScoreP2 => scoreValueP2;

    public int healthP1 => _healthP1;

    public int healthP2 => _healthP2;

    /// <summary>Takes one side's runs and lives as the mover's device counts them.</summary>
    public void TakeSide(int side, int runs, int lives)
    {
        if (side == 1)
        {
            (scoreValueP1, _healthP1) = (runs, lives);
        }
        else
        {
            (scoreValueP2, _healthP2) = (runs, lives);
        }
    }

    public void SetDefaultValues(int moves, int lifes, int Score)
    {
        scoreValueP1 = scoreValueP2 = Score;
        _healthP1 = _healthP2 = lifes;
        SetOversBasesOnBalls(moves);
        overs = totalBalls;
        ScoreUpdate();
    }

    public void SetOversBasesOnBalls(int balls)
    {
        int lit;
        if (balls < 7)
        {
            lit = balls;
        }
        else
        {
            lit = balls % 6;
            if (lit == 0)
            {
                lit = 6;
            }
        }
        for (var i = 0; i < TotalBallsImage.Length; i++)
        {
            TotalBallsImage[i] = i < lit;
        }
        totalBalls = balls;
        _totalMoves = balls / 6;
    }

    /// <summary>Overs notation of a count of balls: O.B as a decimal in its shortest form.</summary>
    public static decimal GetOvers(int balls) => (balls % 6 / 10m) + (balls / 6);

    public static string FormatOvers(int balls) => GetOvers(balls).ToString("0.#", CultureInfo.InvariantCulture);

    public int LitLamps => TotalBallsImage.Count(l => l);

    public void ScoreUpdate()
    {
        if (!_game.isAI && _game.Network is { } net)
        {
            if (net.GetScorePlayer() is { } own && net.GetScoreRemote() is { } other)
            {
                scoreValueP1 = own;
                scoreValueP2 = other;
            }
        }
        // Called on every hop: the texts are made only when their figures change.
        WriteDigits(scoreTextP1, scoreValueP1);
        WriteDigits(scoreTextP2, scoreValueP2);
        wicketTextP1 = Text(3 - (_game.SidePiece(1)?.health ?? 3));
        wicketTextP2 = Text(3 - (_game.SidePiece(2)?.health ?? 3));
        var bowled = overs - totalBalls;
        if (bowled != _oversTextOf)
        {
            _oversTextOf = bowled;
            totalMovesText = FormatOvers(bowled);
        }
        totalBallsText = Text(totalBalls);
        // One over bowled (the overs read 1).
        if (bowled == 6)
        {
            _game.Flags.OpenButtonTimer = true;
        }
    }

    public void AddScore(int playerNo, int totalSteps)
    {
        if (playerNo == 2)
        {
            scoreValueP2 += totalSteps;
        }
        else if (playerNo == 1)
        {
            scoreValueP1 += totalSteps;
        }
        if (!_game.isAI && _game.Network is { } net)
        {
            net.SetScore(scoreValueP1);
            StartCoroutine(WaitForScoreUpdate());
        }
        ScoreUpdate();
    }

    /// <summary>
    /// The balls left once this one is bowled. A plus one's extra step on the last ball counts no ball
    /// below none: a state with -1 balls reads as damaged, to the other device and to a record's check.
    /// </summary>
    public int BallsAfterThis => Math.Max(0, totalBalls - 1);

    public void SubtractMoves()
    {
        SetOversBasesOnBalls(BallsAfterThis);
        ScoreUpdate();
    }

    public void DecreaseMovesbasedOnBalls(int balls)
    {
        SetOversBasesOnBalls(balls);
        ScoreUpdate();
    }

    public void CheckOvers()
    {
        if (totalBalls <= 0)
        {
            Log.Info("check overs complete");
            _game.GameComplete(0);
        }
    }

    public void DecreaseHealth(int playerNo)
    {
        if (_healthP1 > 0 && _healthP2 > 0)
        {
            if (playerNo == 1)
            {
                _healthP1--;
            }
            else if (playerNo == 2)
            {
                _healthP2--;
            }
            ScoreUpdate();
        }
        else
        {
            Log.Info("Health won");
            _game.GameComplete(1);
        }
    }

    public IEnumerator WaitForScoreUpdate()
    {
        yield return new WaitForSeconds(3);
        ScoreUpdate();
    }

    private int _oversTextOf = int.MinValue;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private static string Text(int value) => (uint)value < Digits.Length ? Digits[value] : value.ToString(CultureInfo.InvariantCulture);

    // The last digits, units first; places beyond the number read 0.
    private static void WriteDigits(string[] texts, int value)
    {
        long rest = Math.Abs((long)value);
        for (var k = 0; k < texts.Length; k++)
        {
            texts[k] = Digits[(int)(rest % 10)];
            rest /= 10;
        }
    }
}
