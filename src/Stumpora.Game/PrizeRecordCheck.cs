using Stumpora.Engine.Headless;
using Stumpora.Game.Match;
using Stumpora.Protocol;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game;

/// <summary>
/// Judges the prize of a match against the computer for the back-end: the record, played again
/// headless with the game's own rules and the dice the back-end drew, must be the match it names,
/// of the stake it names, and end by the rules in the player's win (or a draw, which counts as one).
/// </summary>
public static class PrizeRecordCheck
{
    /// <summary>An hour of play: far longer than the longest match type; a longer record is not checked.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    public static PrizeVerdict Check(PrizeCheck check)
    {
        MatchReplay record;
        try
        {
            record = ReplayFormat.Read(check.Record);
        }
        catch (ReplayFormatException e)
        {
            return No(e.Message);
        }
        if (record.IsOnline)
        {
            return No("it is not a record of a match against the computer");
        }
        if (record.Vouch != check.Reference)
        {
            return No($"it is the record of another match (\"{record.Vouch}\")");
        }
        if (record.Seed != check.Scene)
        {
            return No("it was played from another scene seed than the one named before its first roll");
        }
        if (record.EntryCoins != check.Entry)
        {
            return No($"its entry is {record.EntryCoins} coins, the stake was {check.Entry}");
        }
        if (record.Result.Length == 0 || record.Final is null)
        {
            return No("the match has no result");
        }
        if (record.Steps.Any(s => s.Kind == ReplayStepKind.End))
        {
            return No("the match was ended from outside its rules");
        }
        if (record.Frames > MaxFrames)
        {
            return No($"it is longer than a match can be ({record.Frames} frames)");
        }
        using var session = ReplaySession.Check(new HeadlessPlatform(), record, check.Seed, check.Rolls);
        session.PlayToEnd(record.Frames + 2);
        var p = session.Playback;
        // Faces first: a record that shows other faces than the back-end's dice give is the clearest refusal, wherever it then went.
        if (p.FacesOverridden > 0)
        {
            return No($"{p.FacesOverridden} of its faces are not the ones the dice handed out give");
        }
        if (p.Divergence is { } why)
        {
            return No("played again, it went differently: " + why);
        }
        if (!p.Finished)
        {
            return No("played again, it did not reach its result");
        }
        var f = record.Final;
        var outcome = MatchEnd.Decide(true, 1, f.Lives1, f.Lives2, f.Runs1, f.Runs2);
        return outcome.Kind is GameManager.OutcomeKind.Win or GameManager.OutcomeKind.Draw
            ? new PrizeVerdict(true, $"won: {record.Result}")
            : No($"the match was lost ({record.Result})");
    }

    private static PrizeVerdict No(string why) => new(false, why);
}
