namespace Stumpora.Protocol;

/// <summary>
/// What a match needs to be played again: the match scene's seed, how it was set up, every input
/// and room event with its frame, the die's faces, and the state it ended in (to check a replay against).
/// </summary>
public sealed record MatchReplay
{
    public const string AiMode = "ai";
    public const string OnlineMode = "online";

    /// <summary>Far more than any real match takes; a longer record is damaged or forged.</summary>
    public const int MaxSteps = 20_000;

    public const int MaxNameLength = 32;

    public required string Mode { get; init; }

    public required ulong Seed { get; init; }

    public int MatchNo { get; init; }

    /// <summary>The entry coins of the match type (the stake).</summary>
    public int EntryCoins { get; init; }

    /// <summary>This device's player number (1 against the computer).</summary>
    public int LocalPlayerNo { get; init; } = 1;

    public string PlayerName { get; init; } = "";

    public int PlayerTeam { get; init; }

    public string OpponentName { get; init; } = "";

    /// <summary>Wall time the match started, in Unix milliseconds (for the list only; the replay never reads it).</summary>
    public long PlayedAt { get; init; }

    /// <summary>Online: the room the match was played in, which the back-end checks the uploader against.</summary>
    public string Room { get; init; } = "";

    /// <summary>The player's seat was played by the autoplay (screenshots, tests): a replay plays it so again, as its thinking draws from the match's source.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The frame the record closed at: the result showed, or the match was left.</summary>
    public int Frames { get; init; }

    /// <summary>The state at <see cref="Frames"/>, by player number.</summary>
    public MatchState? Final { get; init; }

    /// <summary>The result text, or "" when the match was left before it had one.</summary>
    public string Result { get; init; } = "";

    public IReadOnlyList<ReplayStep> Steps { get; init; } = [];

    /// <summary>Online: the short code the back-end keeps the record under, once it has; "" before.</summary>
    public string Code { get; init; } = "";

    /// <summary>Online: the back-end refused to keep the record for good, so no code will come.</summary>
    public bool NotKept { get; init; }

    /// <summary>
    /// Against the computer: the match ("computer:ID") whose dice the back-end drew and handed out
    /// roll by roll, so it can vouch for the record; "" when the game's own stream rolled.
    /// </summary>
    public string Vouch { get; init; } = "";

    public bool IsOnline => Mode == OnlineMode;
}
