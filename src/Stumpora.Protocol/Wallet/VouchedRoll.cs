namespace Stumpora.Protocol.Wallet;

/// <summary>
/// A roll's key as the back-end handed it for a match against the computer: player
/// <paramref name="Player"/>'s <paramref name="N"/>-th roll, asked for at scene frame
/// <paramref name="Frame"/> after the record's first <paramref name="Steps"/> steps, whose
/// <see cref="StepChain"/> link was <paramref name="Chain"/>.
/// </summary>
public sealed record VouchedRoll(int Player, int N, int Frame, int Steps, byte[] Chain)
{
    /// <summary>More rolls than a match of the longest type has, free hits and cards included.</summary>
    public const int MaxRollsPerPlayer = 400;

    /// <summary>The roll's number in the match's stream: the two players' rolls take turns.</summary>
    public static int StreamRoll(int player, int n) => (2 * n) + player - 1;
}
