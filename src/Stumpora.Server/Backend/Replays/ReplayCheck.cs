using Stumpora.Protocol;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Backend.Replays;

/// <summary>
/// What a record says its match was, in the room's terms: the opponent's events as the device
/// applied them up to the opponent's end (event 18), and the device's own moves as they came back.
/// </summary>
public static class ReplayCheck
{
    public static (EventDigest Opponent, EventDigest OwnMoves) Digests(MatchReplay record)
    {
        var opponent = new EventChain();
        var own = new EventChain();
        var opponentEnded = false;
        foreach (var step in record.Steps)
        {
            if (step.Kind != ReplayStepKind.Event || !EventChain.IsChained(step.A))
            {
                continue;
            }
            if (step.B == 1)
            {
                // A device hears back only its own moves; the rest of what it sent is in the opponent's record.
                if (step.A == MatchEventCode.Move)
                {
                    own.Add(step.A, step.Payload);
                }
            }
            else if (!opponentEnded)
            {
                opponent.Add(step.A, step.Payload);
                opponentEnded = step.A == MatchEventCode.GameComplete;
            }
        }
        return (opponent.Digest(), own.Digest());
    }
}
