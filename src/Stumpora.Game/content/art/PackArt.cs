using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Game.Content.Art;

/// <summary>
/// Each store pack's own picture: coin heaps that grow with the pack (with a glow behind the
/// largest), the three powers for strength packs, and a heap with the powers in front for deals.
/// </summary>
public static class PackArt
{
    // Coin places (in units of the art's size), back to front, for the heaps of each coin tier.
    private static readonly Vector2[][] Heaps =
    [
        [new(0, 0)],
        [new(-0.3f, -0.12f), new(0.3f, 0.12f)],
        [new(0, -0.3f), new(-0.36f, 0.2f), new(0.36f, 0.2f)],
        [new(0, -0.42f), new(-0.3f, -0.1f), new(0.3f, -0.1f), new(-0.6f, 0.25f), new(0, 0.25f), new(0.6f, 0.25f)],
        [new(0, -0.6f), new(-0.3f, -0.28f), new(0.3f, -0.28f), new(-0.6f, 0.06f), new(0, 0.06f), new(0.6f, 0.06f), new(-0.9f, 0.4f), new(-0.3f, 0.4f), new(0.3f, 0.4f), new(0.9f, 0.4f)],
    ];

    /// <summary>Draws <paramref name="pack"/>'s picture round <paramref name="centre"/>, about 2 x <paramref name="size"/> across.</summary>
    public static void Draw(ICanvas c, StorePack pack, Vector2 centre, float size, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var tier = CoinTier(pack.Coins);
        if (tier >= 5)
        {
            c.FillCircle(centre, size * 1.1f, Palette.Gold.WithAlpha(0.12f * opacity));
            Paint.Star(c, centre, size * 1.25f, size * 0.85f, 12, 0, Palette.Gold.Lighter(0.35f).WithAlpha(0.5f * opacity));
        }
        if (pack.Coins > 0)
        {
            var heap = Heaps[Math.Min(tier, Heaps.Length - 1)];
            var coin = size * (heap.Length == 1 ? 0.8f : heap.Length <= 3 ? 0.55f : 0.4f);
            var lift = pack.Powers > 0 ? new Vector2(0, -size * 0.2f) : Vector2.Zero;
            foreach (var at in heap)
            {
                Paint.Coin(c, centre + lift + (at * size), coin, opacity);
            }
        }
        if (pack.Powers > 0)
        {
            // A deal shows the powers small, in front of its coins; a strength pack shows them large.
            var deal = pack.Coins > 0;
            var r = size * (deal ? 0.3f : 0.42f);
            var y = deal ? size * 0.55f : size * (0.1f + (0.05f * pack.Powers));
            for (var k = 0; k < 3; k++)
            {
                var x = (k - 1) * r * 2.1f;
                var up = !deal && k == 1 ? -r * 0.9f : 0f;
                MenuArt.Power(c, k + 1, centre + new Vector2(x, y + up), r);
            }
        }
    }

    // 0: none; 1 to 5 by the coins in the pack, so each coin pack is one step bigger than the last.
    private static int CoinTier(int coins) => coins switch
    {
        <= 0 => 0,
        < 20000 => 0,
        < 30000 => 1,
        < 50000 => 2,
        < 100000 => 3,
        < 150000 => 4,
        _ => 5,
    };
}
