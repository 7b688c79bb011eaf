/*
 * Holds DiceMac and DiceStream to outside references: the platform's HMACSHA256 and SHA256 on
 * random input, and published vectors on fixed input. DiceMac writes into a buffer the caller
 * supplies, so the tests also cover repeated use, a buffer that is too large and one that is too
 * small. The last test draws from DiceStream on several tasks at once and then rebuilds the same
 * draws step by step from the platform's HMAC.
 */
using System.Security.Cryptography;

namespace Stumpora.Protocol.Tests;

public class DiceMacTests
{
    /// <summary>
    /// SHA-256 works in blocks of 64 bytes. HMAC uses a key of up to 64 bytes as it is and hashes a
    /// longer one first, so 64 and 65 sit on either side of that change.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(32, 4)]
    [InlineData(32, 21)]
    [InlineData(64, 100)]
    [InlineData(65, 4)]
    [InlineData(200, 64)]
    public void The_mac_is_hmac_sha256_for_keys_shorter_and_longer_than_a_block(int keyBytes, int messageBytes)
    {
        var key = RandomNumberGenerator.GetBytes(keyBytes);
        var message = RandomNumberGenerator.GetBytes(messageBytes);
        var mac = new byte[32];
        DiceMac.Compute(key, message, mac);
        Assert.Equal(HMACSHA256.HashData(key, message), mac);
        // Again on the same context: nothing of the last call is left in it.
        DiceMac.Compute(key, message, mac);
        Assert.Equal(HMACSHA256.HashData(key, message), mac);
        var hash = new byte[32];
        DiceMac.Hash(message, hash);
        Assert.Equal(SHA256.HashData(message), hash);
    }

    /// <summary>
    /// Each repeated two-digit string is one byte, so 131 times "aa" is a key longer than a 64-byte
    /// block. The fourth key counts from 01 to 19 in hex, which is 25 bytes.
    /// </summary>
    public static TheoryData<string, string, string> Rfc4231 => new()
    {
        // RFC 4231's test cases 1 to 4, 6 and 7 (key, data, HMAC-SHA-256), in hex.
        { string.Concat(Enumerable.Repeat("0b", 20)), Hex("Hi There"), "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7" },
        { Hex("Jefe"), Hex("what do ya want for nothing?"), "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843" },
        { string.Concat(Enumerable.Repeat("aa", 20)), string.Concat(Enumerable.Repeat("dd", 50)), "773ea91e36800e46854db8ebd09181a72959098b3ef8c122d9635514ced565fe" },
        { string.Concat(Enumerable.Range(1, 25).Select(i => i.ToString("x2", System.Globalization.CultureInfo.InvariantCulture))), string.Concat(Enumerable.Repeat("cd", 50)), "82558a389a443c0ea4cc819899f2083a85f0faa3e578f8077a2e3ff46729665b" },
        { string.Concat(Enumerable.Repeat("aa", 131)), Hex("Test Using Larger Than Block-Size Key - Hash Key First"), "60e431591ee0b67f0d8a26aacbf5b77f8e0bc6213728c5140546040f0ee37f54" },
        {
            string.Concat(Enumerable.Repeat("aa", 131)),
            Hex("This is a test using a larger than block-size key and a larger than block-size data. The key needs to be hashed before being used by the HMAC algorithm."),
            "9b09ffa71b942fcb27635fbcd5b0e944bfdc63644f0713938a7f51535c3a35e2"
        },
    };

    [Theory]
    [MemberData(nameof(Rfc4231))]
    public void The_mac_gives_the_published_vectors(string key, string data, string expected)
    {
        var mac = new byte[32];
        DiceMac.Compute(Convert.FromHexString(key), Convert.FromHexString(data), mac);
        // The expected values are lower-case hex and the comparison is exact, so the result has to
        // be lower case as well.
        Assert.Equal(expected, Convert.ToHexStringLower(mac));
    }

    /// <summary>
    /// The longest text is 56 bytes: with the padding byte and the 8-byte length it needs 65, so
    /// the hash runs into a second block.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void The_hash_gives_the_published_vectors(string text, string expected)
    {
        var hash = new byte[32];
        DiceMac.Hash(System.Text.Encoding.ASCII.GetBytes(text), hash);
        Assert.Equal(expected, Convert.ToHexStringLower(hash));
    }

    [Fact]
    public void Keys_taken_in_turn_and_messages_at_every_length_around_a_block_give_the_platforms_bytes()
    {
        // Three keys in turn outnumber the keys a thread keeps ready; one key is another's first bytes.
        var keys = new[] { RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(20) };
        // Replaces the third key with the first 20 bytes of the first one, so a kept key matched
        // by its opening bytes alone would give a wrong MAC.
        keys[2] = keys[0][..20];
        var mac = new byte[40];
        // Lengths 0 to 130 cross both block edges, at 64 and 128, and the lengths just below them
        // where the padding spills into another block.
        for (var length = 0; length <= 130; length++)
        {
            var message = RandomNumberGenerator.GetBytes(length);
            var key = keys[length % keys.Length];
            // Cleared each round so that a result left from the last one cannot pass, and so that
            // the 8 spare bytes are known to be zero.
            Array.Clear(mac);
            DiceMac.Compute(key, message, mac);
            Assert.Equal(HMACSHA256.HashData(key, message), mac[..32]);
            // A larger buffer gets the 32 bytes and keeps the rest.
            Assert.All(mac[32..], b => Assert.Equal(0, b));
            var hash = new byte[32];
            DiceMac.Hash(message, hash);
            Assert.Equal(SHA256.HashData(message), hash);
        }
        // One byte short of a MAC must be refused with an exception, not filled with a cut-off
        // result.
        Assert.Throws<ArgumentOutOfRangeException>(() => DiceMac.Compute(keys[0], [1], new byte[31]));
    }

    private static string Hex(string text) => Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(text));

    [Fact]
    public async Task Threads_drawing_at_once_each_get_the_stream_as_one_thread_does()
    {
        var seed = RandomNumberGenerator.GetBytes(DiceStream.SeedBytes);
        // Gives 900 values, three draws for each of 300 rolls, in roll order: index 7 is draw 1 of
        // roll 2.
        int[] Stream() => [.. Enumerable.Range(0, 300).SelectMany(r => Enumerable.Range(0, 3).Select(j => DiceStream.Draw(DiceStream.RollKey(seed, r), j)))];
        var alone = Stream();
        // The time limit turns a deadlock between the tasks into a failure instead of a hang.
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(Stream))).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(together, t => Assert.Equal(alone, t));
        // Agreement among the tasks would not show a mistake they all share, so the stream is also
        // computed without DiceStream: seed and roll give a key, key and draw give a face.
        int[] oneShot = [.. Enumerable.Range(0, 300).SelectMany(r => Enumerable.Range(0, 3).Select(j => OneShotDraw(HMACSHA256.HashData(seed, RollMessage(r)), j)))];
        Assert.Equal(oneShot, alone);
    }

    /// <summary>
    /// The roll number follows the label as four bytes, highest first: roll 299 ends in 0, 0, 1,
    /// 43.
    /// </summary>
    private static byte[] RollMessage(int roll) => [.. "stumpora/die/roll"u8.ToArray(), (byte)(roll >> 24), (byte)(roll >> 16), (byte)(roll >> 8), (byte)roll];

    /// <summary>
    /// Reads the first 8 bytes of the MAC as a big-endian number and takes it modulo 6, giving 0 to
    /// 5.
    /// </summary>
    private static int OneShotDraw(byte[] key, int draw) =>
        (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(HMACSHA256.HashData(key, new byte[] { (byte)(draw >> 24), (byte)(draw >> 16), (byte)(draw >> 8), (byte)draw })) % 6);
}
