namespace Stumpora.Game.Content;

/// <summary>
/// The rewind cards. Positive cards favour the drawer, negative ones the opponent. The first-run
/// lesson draws card 5 (a move forward) and card 42 (a move with a free hit) by index.
/// </summary>
public static class RewindCardDeck
{
    public static IReadOnlyList<rewindCards> Create() =>
    [
        Move("A thick outside edge races past slip!", "Lucky runs off the bat's shoulder.", "Edged and gone!", 2, true),
        Move("The keeper fumbles a simple take.", "Byes trickle away to fine leg.", "Butterfingers behind the stumps!", 1, true),
        Move("Your opponent's straight drive beats mid-off.", "The ball runs all the way to the rope.", "What a shot... for them.", 3, false),
        Shield("The umpire calls for new bails.", "A moment's rest to steady the nerves.", "Pads on, helmet tight!", true),
        Plus("A fan throws back a cheeky ball.", "Fresh energy surges through the crease.", "The crowd is with you!", true),
        Move("You dance down the track!", "Lofted over long-on for a big one.", "Into the stands!", 3, true),
        Move("Overthrows at the non-striker's end.", "Nobody backs up and the ball rolls on.", "Run, run, run!", 2, true),
        Move("A full toss, and you miss it completely.", "Your opponent's partner sneaks a quick single.", "Oops, they steal one.", 1, false),
        Plus("Drinks break: a secret energy drink.", "One extra burst of speed in the legs.", "Refreshed and ready!", true),
        Shield("The rain clouds gather over them.", "The opponent's captain calls for covers.", "Umbrellas up for them!", false),
        Move("A reverse sweep lands just short of point.", "Two runs before the fielder gets there.", "Audacious!", 2, true),
        Move("A sharp bouncer is top-edged over the keeper.", "Your opponent collects four ugly runs.", "That was ugly... but it counts.", 4, false),
        Plus("The twelfth man brings out a new bat.", "It pings like a dream in the nets.", "New willow, new power!", true),
        Move("A no-ball! The umpire stretches an arm.", "Free hit next ball for you!", "Swing freely!", 1, true, freeHit: true),
        Move("Their bowler oversteps the line.", "The opponent gets a free hit to enjoy.", "Free hit for them!", 2, false, freeHit: true),
        Shield("The sightscreen is moved just in time.", "You see the ball like a football now.", "Eyes on the ball!", true),
        Move("A mistimed pull falls between three fielders.", "The opponent scampers through for two.", "Nobody called for it!", 2, false),
        Move("Your cover drive is pure timing.", "It races past the ropes without a chase.", "Textbook!", 4, true),
        Plus("Their coach sends out a tactic note.", "They find a little extra pace.", "Someone's been reading the playbook.", false),
        Move("Leg byes off the pad, the crowd groans.", "You sneak through for one.", "Cheeky single!", 1, true),
        Shield("Bad light: the umpires confer.", "Your opponent gets a breather behind the shield.", "Saved by the light meter.", false),
        Move("The ball takes a wicked deflection off the stumps.", "It squirts away behind square for three.", "The bails stay on!", 3, true),
        Move("A wide down leg side, then another!", "The opponent's score ticks up with extras.", "Control, please!", 2, false),
        Plus("A streaker runs across the outfield.", "In the chaos you gather your focus.", "Well, that woke everyone up!", true),
        Move("You ramp the fast bowler over the keeper.", "Five runs after a fumble on the rope.", "Outrageous!", 5, true),
        Move("Third umpire review: not out!", "The opponent survives and runs on.", "So close!", 3, false),
        Shield("Your captain sets a protective field.", "Nothing will get past this wall.", "Fortress mode!", true),
        Move("A dropped catch at deep midwicket.", "They pinch two more while it's chased.", "Dropped the match?", 2, false),
        Move("You flick off the pads, wristy and late.", "Fine leg has no chance.", "Silky wrists!", 3, true),
        Plus("Their physio works a miracle.", "A hamstring twinge vanishes on their side.", "Magic spray!", false),
        Move("The spinner drags one short.", "You rock back and pull for a couple.", "Punished!", 2, true),
        Move("You call for a second that isn't there.", "The opponent's fielder shies and misses; they gain two.", "Communication!", 2, false),
        Shield("A pigeon sits on a length.", "Play is held up while it strolls away.", "Even the birds are on your side.", true),
        Move("The ball bursts through the keeper's gloves.", "Four byes to the fence!", "That one stung.", 4, true),
        Plus("Your mentor sends a text from the stands.", "'Trust your eye.' You feel sharper.", "Wise words!", true),
        Move("A helicopter shot out of nowhere!", "It clears the boundary and then some.", "Maximum!", 6, true),
        Move("Their tail-ender slogs it over cow corner.", "Even the bowler can't believe it.", "Village cricket!", 4, false),
        Shield("The groundsman rolls the pitch flat.", "Their batsmen dig in on the flat track.", "A road for them.", false),
        Move("Your cut shot scythes past backward point.", "Three runs in the bright sunshine.", "Sublime!", 3, true),
        Move("You misread the googly and it pops up.", "It falls safe, and the opponent runs on.", "Phew, and rats.", 1, false),
        Plus("A lucky coin toss for the next session.", "Your side chooses the perfect end.", "Heads, you win!", true),
        Move("A wild throw from the deep, and nobody backs up.", "The opponent races back for the overthrows.", "Chaos at the crease!", 3, false, freeHit: true),
        Move("The crowd roars as you step out.", "A flat six, and the umpire signals a no-ball!", "Free hit coming!", 3, true, freeHit: true),
        Move("Your opponent's bat breaks on a yorker.", "You take a quick single while they fetch another.", "Snap!", 1, true),
    ];

    private static rewindCards Move(string story, string story2, string reaction, int steps, bool positive, bool freeHit = false) =>
        new(story, story2, reaction, steps, positive, ismovement: true, isfreehit: freeHit, isplusone: false, isshield: false);

    private static rewindCards Plus(string story, string story2, string reaction, bool positive) =>
        new(story, story2, reaction, 0, positive, ismovement: false, isfreehit: false, isplusone: true, isshield: false);

    private static rewindCards Shield(string story, string story2, string reaction, bool positive) =>
        new(story, story2, reaction, 0, positive, ismovement: false, isfreehit: false, isplusone: false, isshield: true);
}
