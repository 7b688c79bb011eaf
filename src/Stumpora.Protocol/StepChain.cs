using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;

namespace Stumpora.Protocol;

/// <summary>
/// A running SHA-256 over a record's steps: link i is SHA-256(link i-1 || step i), the first link
/// over 32 zero bytes. A device that names the link of its first c steps when it asks for a roll's
/// key has fixed those steps: a record that changes any of them afterwards no longer gives that link.
/// </summary>
public sealed class StepChain
{
    private byte[] _link = new byte[SHA256.HashSizeInBytes];

    public int Count { get; private set; }

    /// <summary>The link after the steps added so far.</summary>
    public ReadOnlySpan<byte> Link => _link;

    public void Add(ReplayStep step)
    {
        var bytes = new ArrayBufferWriter<byte>();
        bytes.Write(_link);
        using (var w = new Utf8JsonWriter(bytes))
        {
            ReplayFormat.WriteStep(w, step);
        }
        _link = SHA256.HashData(bytes.WrittenSpan);
        Count++;
    }

    /// <summary>The link after each prefix of <paramref name="steps"/>: element c is the link of the first c steps.</summary>
    public static byte[][] Links(IReadOnlyList<ReplayStep> steps)
    {
        var chain = new StepChain();
        var links = new byte[steps.Count + 1][];
        links[0] = chain._link;
        for (var i = 0; i < steps.Count; i++)
        {
            chain.Add(steps[i]);
            links[i + 1] = chain._link;
        }
        return links;
    }
}
