using System.Security.Cryptography;
using Stumpora.Server.Rooms;

namespace Stumpora.Tests.Online;

/// <summary>
/// The room service's die seeds for a test: the n-th stream any room of the server commits is
/// derived from the test's seed and n, so a test plays the same dice every run.
/// </summary>
public sealed class ChosenRoomDice(ulong seed) : IRoomDiceSeeds
{
    private int _streams;

    public byte[] NewSeed()
    {
        var n = Interlocked.Increment(ref _streams);
        return SHA256.HashData(System.Text.Encoding.UTF8.GetBytes($"stumpora-test-dice/{seed}/{n}"));
    }
}
