/*
 * Turns a text table of cards into card objects once, when the class is initialised, and hands
 * them out as lists. The rows are split, checked and converted one at a time, so a card's index is
 * simply its row's position counted from 0. Callers that draw by index therefore depend on the row
 * order: a row inserted or removed above one of those cards shifts it to another number. Both
 * checks throw on a bad row, and because they run inside a static initialiser, the failure reaches
 * the caller as a TypeInitializationException wrapping the FormatException, and no card can be
 * drawn at all.
 */
namespace Stumpora.Game.Content;

/// <summary>
/// The rewind cards. Positive cards favour the drawer, negative ones the opponent. The first-run
/// lesson draws card 5 (a move forward) and card 42 (a move with a free hit) by index.
/// </summary>
public static class RewindCardDeck
{
    // One card a row: its effect (move, plus or shield), the steps of a move, whom it favours
    // (+ the drawer, - the opponent), whether a move brings a free hit, then its three texts.
    private const string Table = """
        move   | 2 | + |          | A thick outside edge races past slip! | Lucky runs off the bat's shoulder. | Edged and gone!
        move   | 1 | + |          | The keeper fumbles a simple take. | Byes trickle away to fine leg. | Butterfingers behind the stumps!
        move   | 3 | - |          | Your opponent's straight drive beats mid-off. | The ball runs all the way to the rope. | What a shot... for them.
        shield | 0 | + |          | The umpire calls for new bails. | A moment's rest to steady the nerves. | Pads on, helmet tight!
        plus   | 0 | + |          | A fan throws back a cheeky ball. | Fresh energy surges through the crease. | The crowd is with you!
        move   | 3 | + |          | You dance down the track! | Lofted over long-on for a big one. | Into the stands!
        move   | 2 | + |          | Overthrows at the non-striker's end. | Nobody backs up and the ball rolls on. | Run, run, run!
        move   | 1 | - |          | A full toss, and you miss it completely. | Your opponent's partner sneaks a quick single. | Oops, they steal one.
        plus   | 0 | + |          | Drinks break: a secret energy drink. | One extra burst of speed in the legs. | Refreshed and ready!
        shield | 0 | - |          | The rain clouds gather over them. | The opponent's captain calls for covers. | Umbrellas up for them!
        move   | 2 | + |          | A reverse sweep lands just short of point. | Two runs before the fielder gets there. | Audacious!
        move   | 4 | - |          | A sharp bouncer is top-edged over the keeper. | Your opponent collects four ugly runs. | That was ugly... but it counts.
        plus   | 0 | + |          | The twelfth man brings out a new bat. | It pings like a dream in the nets. | New willow, new power!
        move   | 1 | + | free hit | A no-ball! The umpire stretches an arm. | Free hit next ball for you! | Swing freely!
        move   | 2 | - | free hit | Their bowler oversteps the line. | The opponent gets a free hit to enjoy. | Free hit for them!
        shield | 0 | + |          | The sightscreen is moved just in time. | You see the ball like a football now. | Eyes on the ball!
        move   | 2 | - |          | A mistimed pull falls between three fielders. | The opponent scampers through for two. | Nobody called for it!
        move   | 4 | + |          | Your cover drive is pure timing. | It races past the ropes without a chase. | Textbook!
        plus   | 0 | - |          | Their coach sends out a tactic note. | They find a little extra pace. | Someone's been reading the playbook.
        move   | 1 | + |          | Leg byes off the pad, the crowd groans. | You sneak through for one. | Cheeky single!
        shield | 0 | - |          | Bad light: the umpires confer. | Your opponent gets a breather behind the shield. | Saved by the light meter.
        move   | 3 | + |          | The ball takes a wicked deflection off the stumps. | It squirts away behind square for three. | The bails stay on!
        move   | 2 | - |          | A wide down leg side, then another! | The opponent's score ticks up with extras. | Control, please!
        plus   | 0 | + |          | A streaker runs across the outfield. | In the chaos you gather your focus. | Well, that woke everyone up!
        move   | 5 | + |          | You ramp the fast bowler over the keeper. | Five runs after a fumble on the rope. | Outrageous!
        move   | 3 | - |          | Third umpire review: not out! | The opponent survives and runs on. | So close!
        shield | 0 | + |          | Your captain sets a protective field. | Nothing will get past this wall. | Fortress mode!
        move   | 2 | - |          | A dropped catch at deep midwicket. | They pinch two more while it's chased. | Dropped the match?
        move   | 3 | + |          | You flick off the pads, wristy and late. | Fine leg has no chance. | Silky wrists!
        plus   | 0 | - |          | Their physio works a miracle. | A hamstring twinge vanishes on their side. | Magic spray!
        move   | 2 | + |          | The spinner drags one short. | You rock back and pull for a couple. | Punished!
        move   | 2 | - |          | You call for a second that isn't there. | The opponent's fielder shies and misses; they gain two. | Communication!
        shield | 0 | + |          | A pigeon sits on a length. | Play is held up while it strolls away. | Even the birds are on your side.
        move   | 4 | + |          | The ball bursts through the keeper's gloves. | Four byes to the fence! | That one stung.
        plus   | 0 | + |          | Your mentor sends a text from the stands. | 'Trust your eye.' You feel sharper. | Wise words!
        move   | 6 | + |          | A helicopter shot out of nowhere! | It clears the boundary and then some. | Maximum!
        move   | 4 | - |          | Their tail-ender slogs it over cow corner. | Even the bowler can't believe it. | Village cricket!
        shield | 0 | - |          | The groundsman rolls the pitch flat. | Their batsmen dig in on the flat track. | A road for them.
        move   | 3 | + |          | Your cut shot scythes past backward point. | Three runs in the bright sunshine. | Sublime!
        move   | 1 | - |          | You misread the googly and it pops up. | It falls safe, and the opponent runs on. | Phew, and rats.
        plus   | 0 | + |          | A lucky coin toss for the next session. | Your side chooses the perfect end. | Heads, you win!
        move   | 3 | - | free hit | A wild throw from the deep, and nobody backs up. | The opponent races back for the overthrows. | Chaos at the crease!
        move   | 3 | + | free hit | The crowd roars as you step out. | A flat six, and the umpire signals a no-ball! | Free hit coming!
        move   | 1 | + |          | Your opponent's bat breaks on a yorker. | You take a quick single while they fetch another. | Snap!
        """;

    /// <summary>
    /// Parsed once and kept for the life of the program. The table is a constant, so its text is
    /// available however the static fields are ordered.
    /// </summary>
    private static readonly rewindCards[] Cards = Parse(Table);

    /// <summary>
    /// Each call builds a new list in table order, so two callers never share a list, but the card
    /// objects inside are the same instances every time. A change made to a card would show in
    /// every list.
    /// </summary>
    public static IReadOnlyList<rewindCards> Create() => [.. Cards];

    /// <summary>
    /// Trimming also removes a carriage return left at the end of a row when the source has Windows
    /// line endings, and blank lines are dropped so that they neither fail the checks nor take up
    /// an index.
    /// </summary>
    private static rewindCards[] Parse(string table) =>
        [.. table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Row)];

    /// <summary>
    /// Converts one row or throws; no row is skipped, since a silent gap would renumber every card
    /// after it.
    /// </summary>
    private static rewindCards Row(string row)
    {
        // Empty cells are kept on purpose: a card without a free hit has a blank fourth cell, and
        // dropping it would leave six cells and move the texts one place left.
        var cells = row.Split('|', StringSplitOptions.TrimEntries);
        // The cell count is tested first so that the indexing after it stays in range. Exactly
        // seven also rejects a text that contains the separator itself, which would split into an
        // eighth cell.
        if (cells.Length != 7 || cells[2] is not ("+" or "-") || cells[3] is not ("" or "free hit") || !int.TryParse(cells[1], out var steps))
        {
            throw new FormatException("A rewind card row is malformed: " + row);
        }
        // The effect is matched exactly, in lower case.
        var kind = cells[0];
        // The second test ties steps to the effect: a move needs at least 1, and the others may
        // not have a positive count. For example, "move" with 0 and "shield" with 2 both throw.
        if (kind is not ("move" or "plus" or "shield") || (kind == "move") != (steps > 0))
        {
            throw new FormatException("A rewind card row has no such effect: " + row);
        }
        // Steps stay positive even for the opponent's cards; only isPositive tells the side. A row
        // of move, 3, - gives steps 3 with isPositive false, not -3. Since the effect is one of
        // three known words, exactly one of ismovement, isplusone and isshield is true.
        return new rewindCards(cells[4], cells[5], cells[6], steps, isPositive: cells[2] == "+",
            ismovement: kind == "move", isfreehit: cells[3].Length > 0, isplusone: kind == "plus", isshield: kind == "shield");
    }
}
