using Stumpora.Protocol;

namespace Stumpora.Game.Match;

/// <summary>
/// A record being played again, as the replay's scene reads it: its steps in order, the die's
/// faces, the controls' state, and whether the replay ended as the match did.
/// </summary>
public sealed class ReplayPlayback(MatchReplay record)
{
    public static readonly int[] Speeds = [1, 4, 16];

    private int _nextFace;

    public MatchReplay Record { get; } = record;

    public int Speed { get; set; } = 1;

    public bool Paused { get; set; }

    /// <summary>The replay's frame now (the scene's frame count).</summary>
    public int Frame { get; private set; }

    /// <summary>The balls left at the end of the last frame (what "next ball" waits to change).</summary>
    public int BallsLeft { get; private set; } = -1;

    /// <summary>Set once the replay has reached the end of the record.</summary>
    public bool Finished { get; private set; }

    /// <summary>Null while it runs or when it ended as recorded; otherwise how the replay went differently.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Faces the replay's die drew itself that the record overrode (a die that draws differently now).</summary>
    public int FacesOverridden { get; private set; }

    /// <summary>The next recorded face for the die, overriding the one it drew; null past the record's last roll.</summary>
    public int? NextFace(int drawn)
    {
        while (_nextFace < Record.Steps.Count && Record.Steps[_nextFace].Kind != ReplayStepKind.Roll)
        {
            _nextFace++;
        }
        if (_nextFace >= Record.Steps.Count)
        {
            return null;
        }
        var face = Record.Steps[_nextFace++].B;
        if (face != drawn)
        {
            FacesOverridden++;
        }
        return face;
    }

    /// <summary>The replay's result showed: it must do so at the recorded frame, with the recorded state and text.</summary>
    public void Reached(string result, MatchState state)
    {
        if (Finished)
        {
            return;
        }
        if (Record.Result.Length == 0)
        {
            Diverge($"it ended at frame {Frame} (\"{result}\") where the match was left at frame {Record.Frames}");
            return;
        }
        Compare(state, result);
    }

    /// <summary>The replay's scene starts frame <paramref name="frame"/>.</summary>
    public void BeginFrame(int frame) => Frame = frame;

    /// <summary>Called after each frame: a record of a match that was left ends at its last frame; past it nothing is recorded.</summary>
    public void AfterFrame(MatchState state, int ballsLeft)
    {
        BallsLeft = ballsLeft;
        if (Finished)
        {
            return;
        }
        if (Frame == Record.Frames && Record.Result.Length == 0)
        {
            Compare(state, "");
        }
        else if (Frame > Record.Frames)
        {
            Diverge($"the match still ran at frame {Frame}, past its recorded end at frame {Record.Frames}");
        }
    }

    private void Compare(MatchState state, string result)
    {
        var problems = new List<string>();
        if (Frame != Record.Frames)
        {
            problems.Add($"ended at frame {Frame}, not {Record.Frames}");
        }
        if (result != Record.Result)
        {
            problems.Add($"result \"{result}\", not \"{Record.Result}\"");
        }
        if (Record.Final is { } final && final.Difference(state) is { Length: > 0 } difference)
        {
            // Difference reads from the record's side: recorded->replayed.
            problems.Add(difference);
        }
        if (problems.Count > 0)
        {
            Diverge(string.Join("; ", problems));
            return;
        }
        Finished = true;
        // A finished match plays on, so its result screen comes in as it did; a match that was left
        // stops where it was left: beyond it nothing was played.
        Paused = result.Length == 0;
    }

    /// <summary>The replay cannot go on as the match did (a check of the record found it false): it stops, saying why.</summary>
    public void Refuse(string why)
    {
        if (!Finished)
        {
            Diverge(why);
        }
    }

    // Stopped where it went differently: what follows is not the match.
    private void Diverge(string why)
    {
        Divergence = why;
        Finished = true;
        Paused = true;
    }
}
