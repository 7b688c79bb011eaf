namespace Stumpora.Game.Content;

/// <summary>
/// The die faces (indices: value - 1) of the first match, the player's and the computer's rolls in
/// turn. They bring the player's piece to the lessons: a rewind card on the third roll, a free-hit
/// card, then a shield at 36, a plus one at 38 (onto 39) and a strike at 52 that reaches the
/// computer's piece at 32, while neither piece lands on a crash box or on the other.
/// </summary>
public static class TutorialScript
{
    public static readonly IReadOnlyList<int> Faces =
    [
        2, 1, // player 3, computer 2
        4, 2, // card 5 moves the player to 6; computer 5
        5, 3, // player 12; computer 9
        4, 5, // card 42: the player to 15 with a free hit, then 21
        5, 5, // computer 15; player 27
        3, 1, // computer 19; player 29
        5, 2, // computer 25 (six balls: powers open); player 32
        0, 3, // computer 26; player 36: the shield
        0, 0, // computer 27; player 37
        1, 0, // computer 29; player 38: plus one, onto 39
        0, 5, // computer 30; player 45
        1, 5, // computer 32; player 51, past box 50: a free hit
        0,    // player 52: the strike
        2, 3, 3, 2, 1, 5, 3, 4, 2, 0,
    ];
}
