using System.Security.Cryptography;

namespace Stumpora.Protocol.Tests;

public class DiceMacTests
{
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

    [Fact]
    public async Task Threads_drawing_at_once_each_get_the_stream_as_one_thread_does()
    {
        var seed = RandomNumberGenerator.GetBytes(DiceStream.SeedBytes);
        int[] Stream() => [.. Enumerable.Range(0, 300).SelectMany(r => Enumerable.Range(0, 3).Select(j => DiceStream.Draw(DiceStream.RollKey(seed, r), j)))];
        var alone = Stream();
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(Stream))).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(together, t => Assert.Equal(alone, t));
        int[] oneShot = [.. Enumerable.Range(0, 300).SelectMany(r => Enumerable.Range(0, 3).Select(j => OneShotDraw(HMACSHA256.HashData(seed, RollMessage(r)), j)))];
        Assert.Equal(oneShot, alone);
    }

    private static byte[] RollMessage(int roll) => [.. "stumpora/die/roll"u8.ToArray(), (byte)(roll >> 24), (byte)(roll >> 16), (byte)(roll >> 8), (byte)roll];

    private static int OneShotDraw(byte[] key, int draw) =>
        (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(HMACSHA256.HashData(key, new byte[] { (byte)(draw >> 24), (byte)(draw >> 16), (byte)(draw >> 8), (byte)draw })) % 6);
}
