/*
 * Checks that a dice stream can be recomputed from its seed: the seed gives a commitment, the seed
 * with a roll number gives a key, and the key with an index gives a face. The fixed hex strings
 * and faces belong to the exact bytes of the shared seed, so changing it invalidates them. The
 * frequency test walks many rolls of that same seed and therefore gives the same counts on each
 * run.
 */
namespace Stumpora.Protocol.Tests;

public class DiceStreamTests
{
    private static readonly byte[] Seed = [.. Enumerable.Range(0, 32).Select(i => (byte)i)];

    [Fact]
    public void The_stream_is_the_published_construction_so_anyone_can_recompute_it()
    {
        // Computed apart from this code (Python's hmac and hashlib) from the seed 00 01 .. 1f.
        Assert.Equal("630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd", Convert.ToHexStringLower(DiceStream.Commit(Seed)));
        var key = DiceStream.RollKey(Seed, 3);
        Assert.Equal("474f733d603967f701d523db7996482be830277b018bd506d7b4d8a1da4c5d7c", Convert.ToHexStringLower(key));
        Assert.Equal([5, 3, 4, 5, 0, 5, 0, 4], Enumerable.Range(0, 8).Select(j => DiceStream.Draw(key, j)));
    }

    [Fact]
    public void A_seed_opens_only_its_own_commitment()
    {
        var commitment = DiceStream.Commit(Seed);
        Assert.True(DiceStream.Opens(Seed, commitment));
        var other = (byte[])Seed.Clone();
        // Turns the last byte from 0x1f into 0x1e. The clone matters because the seed array is
        // static and shared by the tests.
        other[31] ^= 1;
        Assert.False(DiceStream.Opens(other, commitment));
        Assert.False(DiceStream.Opens(Seed[..16], commitment));
        Assert.False(DiceStream.Opens(Seed, commitment[..16]));
    }

    [Fact]
    public void Draws_are_faces_0_to_5_about_equally_often_and_rolls_differ()
    {
        var counts = new int[6];
        for (var roll = 0; roll < 2000; roll++)
        {
            var key = DiceStream.RollKey(Seed, roll);
            for (var j = 0; j < 6; j++)
            {
                // The face is the array index, so a draw outside 0 to 5 throws here before the
                // chi-square is reached.
                counts[DiceStream.Draw(key, j)]++;
            }
        }
        // 12,000 draws, 2,000 expected per face: a chi-square over 30 (5 degrees of freedom) is one in a million.
        var chi = counts.Sum(c => (c - 2000.0) * (c - 2000.0) / 2000.0);
        Assert.True(chi < 30, $"faces drawn {string.Join(", ", counts)}");
        Assert.NotEqual(DiceStream.RollKey(Seed, 0), DiceStream.RollKey(Seed, 1));
        Assert.NotEqual(DiceStream.NewSeed(), DiceStream.NewSeed());
    }
}
