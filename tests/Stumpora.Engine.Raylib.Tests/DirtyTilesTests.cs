using System.Numerics;

namespace Stumpora.Engine.Raylib.Tests;

public sealed class DirtyTilesTests
{
    private const int T = DirtyTiles.TileSize;

    private static readonly (PixelRect, ulong)[] Scene =
    [
        (new PixelRect(0, 0, 640, 480), 1),
        (new PixelRect(100, 100, 40, 40), 2),
        (new PixelRect(120, 120, 40, 40), 3),
        (new PixelRect(500, 400, 20, 20), 4),
    ];

    public static readonly TheoryData<string, (PixelRect, ulong)[], PixelRect[]> Changes = new()
    {
        { "nothing changed", Scene, [] },
        // Where it was and where it is now both need drawing; nothing else does.
        {
            "one moved", [Scene[0], Scene[1], Scene[2], (new PixelRect(500, 300, 20, 20), 4)],
            [new PixelRect(15 * T, 9 * T, 2 * T, T), new PixelRect(15 * T, 12 * T, 2 * T, 2 * T)]
        },
        { "one gone", [Scene[0], Scene[1], Scene[2]], [new PixelRect(15 * T, 12 * T, 2 * T, 2 * T)] },
        // Two overlapping shapes drawn the other way round: every tile either touches sees the new order.
        { "two swapped", [Scene[0], Scene[2], Scene[1], Scene[3]], [new PixelRect(3 * T, 3 * T, 2 * T, 2 * T)] },
        { "a new colour", [Scene[0], (Scene[1].Item1, 9), Scene[2], Scene[3]], [new PixelRect(3 * T, 3 * T, 2 * T, 2 * T)] },
        { "the backdrop changed", [(Scene[0].Item1, 7), Scene[1], Scene[2], Scene[3]], [new PixelRect(0, 0, 640, 480)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_the_tiles_a_change_touches_are_drawn_again(string what, (PixelRect, ulong)[] next, PixelRect[] expected)
    {
        var tiles = Shown(640, 480, Scene);
        tiles.Begin(640, 480);
        foreach (var (bounds, hash) in next)
        {
            tiles.Add(bounds, hash);
        }
        var dirty = new List<PixelRect>();
        tiles.Changed(dirty, kept: true);
        Assert.True(expected.SequenceEqual(dirty), $"{what}: {string.Join(", ", dirty)}");
    }

    [Fact]
    public void A_back_buffer_that_holds_no_known_frame_is_drawn_whole()
    {
        var dirty = new List<PixelRect>();
        var first = new DirtyTiles();
        first.Begin(100, 70);
        first.Add(new PixelRect(0, 0, 10, 10), 1);
        first.Changed(dirty, kept: true);
        Assert.Equal([new PixelRect(0, 0, 100, 70)], dirty);

        var notKept = Shown(640, 480, Scene);
        Replay(notKept, 640, 480, Scene);
        notKept.Changed(dirty, kept: false);
        Assert.Equal([new PixelRect(0, 0, 640, 480)], dirty);

        var resized = Shown(640, 480, Scene);
        Replay(resized, 641, 480, Scene);
        resized.Changed(dirty, kept: true);
        Assert.Equal([new PixelRect(0, 0, 641, 480)], dirty);

        var forgotten = Shown(640, 480, Scene);
        forgotten.Forget();
        Replay(forgotten, 640, 480, Scene);
        forgotten.Changed(dirty, kept: true);
        Assert.Equal([new PixelRect(0, 0, 640, 480)], dirty);
    }

    [Fact]
    public void Many_scattered_changes_are_drawn_as_their_bounding_box_and_edges_stay_in_the_window()
    {
        // Every other tile of a diagonal changes: more rectangles than are worth a batch each.
        var before = new List<(PixelRect, ulong)> { (new PixelRect(0, 0, 1000, 1000), 1) };
        var after = new List<(PixelRect, ulong)>(before);
        for (var i = 0; i < DirtyTiles.MostRectangles + 5; i++)
        {
            after.Add((new PixelRect(i * T, i * T, 4, 4), (ulong)(10 + i)));
        }
        var tiles = Shown(1000, 1000, [.. before]);
        Replay(tiles, 1000, 1000, [.. after]);
        var dirty = new List<PixelRect>();
        tiles.Changed(dirty, kept: true);
        var last = (DirtyTiles.MostRectangles + 4) * T;
        Assert.Equal([new PixelRect(0, 0, last + T, last + T)], dirty);

        // A change in the last, partial tile stops at the window's edge; one outside it changes nothing.
        var edge = Shown(1000, 1000, [.. before]);
        Replay(edge, 1000, 1000, [.. before, (new PixelRect(990, 990, 50, 50), 5), (new PixelRect(2000, 5, 10, 10), 6), (new PixelRect(-50, -50, 20, 20), 7)]);
        edge.Changed(dirty, kept: true);
        Assert.Equal([new PixelRect(30 * T, 30 * T, 1000 - (30 * T), 1000 - (30 * T))], dirty);
    }

    // A magnified board growing a little between two frames, over a backdrop: its box's empty
    // corners stay as they were, and its slanting edges come out as a few rectangles, not one box.
    [Fact]
    public void A_picture_that_zooms_redraws_its_painted_outline_and_not_its_empty_corners()
    {
        var window = new PixelRect(0, 0, 1920, 1080);
        static Vector2[] Diamond(float half) => [new(960, 540 - (half * 0.75f)), new(960 + half, 540), new(960, 540 + (half * 0.75f)), new(960 - half, 540)];
        static PixelRect Box(Vector2[] d) => new((int)d[3].X, (int)d[0].Y, (int)(d[1].X - d[3].X) + 1, (int)(d[2].Y - d[0].Y) + 1);
        var before = Diamond(600);
        var after = Diamond(612);
        var tiles = new DirtyTiles();
        tiles.Begin(1920, 1080);
        tiles.Add(window, 1);
        tiles.Add(Box(before), before, 2);
        tiles.Changed([], kept: false);
        tiles.Shown();
        tiles.Begin(1920, 1080);
        tiles.Add(window, 1);
        tiles.Add(Box(after), after, 3);
        var dirty = new List<PixelRect>();
        tiles.Changed(dirty, kept: true);

        Assert.InRange(dirty.Count, 2, DirtyTiles.MostRectangles);
        var drawn = dirty.Sum(r => (long)r.Width * r.Height);
        var box = Box(after);
        // The diamond is half its box; what is drawn stays well under the box.
        Assert.InRange(drawn, (long)(0.5 * box.Width * box.Height), (long)(0.72 * box.Width * box.Height));
        // Every pixel of the grown diamond is drawn again, and no rectangle overlaps another.
        for (var y = (int)after[0].Y; y <= after[2].Y; y += 7)
        {
            for (var x = (int)after[3].X; x <= after[1].X; x += 7)
            {
                var p = new Vector2(x, y);
                if (MathF.Abs(p.X - 960) / 612 + (MathF.Abs(p.Y - 540) / (612 * 0.75f)) <= 1)
                {
                    Assert.Single(dirty, r => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom);
                }
            }
        }
        // A corner of the box far from both diamonds is left alone.
        Assert.DoesNotContain(dirty, r => r.X <= box.X + 10 && r.Y <= box.Y + 10);
    }

    // Two runs side by side, one ending and one going on, then a wider run under both: widening
    // the one that went on would run into the one that ended, so nothing is drawn twice.
    [Fact]
    public void Rectangles_made_taller_never_overlap_one_finished_beside_them()
    {
        var before = new (PixelRect, ulong)[] { (new PixelRect(0, 0, 640, 480), 1) };
        var after = new (PixelRect, ulong)[]
        {
            before[0],
            (new PixelRect(0, 0, 10 * T, T), 2),
            (new PixelRect(11 * T, 0, 3 * T, T), 3),
            (new PixelRect(0, T, 10 * T, 2 * T), 4),
            (new PixelRect(0, 3 * T, 12 * T, T), 5),
        };
        var tiles = Shown(640, 480, before);
        Replay(tiles, 640, 480, after);
        var dirty = new List<PixelRect>();
        tiles.Changed(dirty, kept: true);
        for (var i = 0; i < dirty.Count; i++)
        {
            for (var j = i + 1; j < dirty.Count; j++)
            {
                var overlap = dirty[i].Intersect(dirty[j]);
                Assert.True(overlap.Width == 0 || overlap.Height == 0, $"{dirty[i]} and {dirty[j]} overlap");
            }
        }
        // And every changed tile is still drawn.
        foreach (var (bounds, _) in after[1..])
        {
            var covered = dirty.Sum(d => (long)d.Intersect(bounds).Width * d.Intersect(bounds).Height);
            Assert.Equal((long)bounds.Width * bounds.Height, covered);
        }
    }

    private static DirtyTiles Shown(int width, int height, (PixelRect, ulong)[] commands)
    {
        var tiles = new DirtyTiles();
        Replay(tiles, width, height, commands);
        tiles.Changed([], kept: false);
        tiles.Shown();
        return tiles;
    }

    private static void Replay(DirtyTiles tiles, int width, int height, (PixelRect, ulong)[] commands)
    {
        tiles.Begin(width, height);
        foreach (var (bounds, hash) in commands)
        {
            tiles.Add(bounds, hash);
        }
    }
}
