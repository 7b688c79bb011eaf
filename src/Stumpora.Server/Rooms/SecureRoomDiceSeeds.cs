using Stumpora.Protocol;

namespace Stumpora.Server.Rooms;

/// <summary>The seeds of every real room: the system's cryptographic generator.</summary>
internal sealed class SecureRoomDiceSeeds : IRoomDiceSeeds
{
    public byte[] NewSeed() => DiceStream.NewSeed();
}
