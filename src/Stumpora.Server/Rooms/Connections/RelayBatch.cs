using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Stumpora.Server.Rooms.Connections;

/// <summary>
/// Events bound for one server packed into one buffer: per event the receiving connection's id
/// (16 bytes), the room's name (2-byte length, UTF-8) and the frame (4-byte length, as relayed).
/// One buffer costs the cluster one message however many events it carries.
/// </summary>
internal static class RelayBatch
{
    private const int GuidBytes = 16;

    public static void Write(IBufferWriter<byte> to, Guid connection, string room, ReadOnlySpan<byte> frame)
    {
        var roomBytes = Encoding.UTF8.GetByteCount(room);
        var length = GuidBytes + 2 + roomBytes + 4 + frame.Length;
        var span = to.GetSpan(length);
        connection.TryWriteBytes(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[GuidBytes..], (ushort)roomBytes);
        Encoding.UTF8.GetBytes(room, span[(GuidBytes + 2)..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(GuidBytes + 2 + roomBytes)..], frame.Length);
        frame.CopyTo(span[(GuidBytes + 2 + roomBytes + 4)..]);
        to.Advance(length);
    }

    /// <summary>Reads the event at <paramref name="at"/> and moves past it; false at the end, or where the buffer is cut short.</summary>
    public static bool TryRead(ReadOnlySpan<byte> batch, ref int at, out Guid connection, out ReadOnlySpan<byte> room, out ReadOnlySpan<byte> frame)
    {
        connection = default;
        room = frame = default;
        var rest = batch[at..];
        if (rest.Length < GuidBytes + 2)
        {
            return false;
        }
        var roomBytes = BinaryPrimitives.ReadUInt16LittleEndian(rest[GuidBytes..]);
        if (rest.Length < GuidBytes + 2 + roomBytes + 4)
        {
            return false;
        }
        var frameBytes = BinaryPrimitives.ReadInt32LittleEndian(rest[(GuidBytes + 2 + roomBytes)..]);
        var start = GuidBytes + 2 + roomBytes + 4;
        if (frameBytes < 0 || rest.Length - start < frameBytes)
        {
            return false;
        }
        connection = new Guid(rest[..GuidBytes]);
        room = rest.Slice(GuidBytes + 2, roomBytes);
        frame = rest.Slice(start, frameBytes);
        at += start + frameBytes;
        return true;
    }
}
