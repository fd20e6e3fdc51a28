using System.Buffers.Binary;
using Engine.Net;
using Engine.Scripting;

namespace Nolvi.Net;

/// <summary>
/// One game-server packet: an 8-byte big-endian header (protocol id, transaction id, total length
/// including the header) and an opaque body.
/// </summary>
[ScriptFacing]
public sealed class PackageInfo : IPacket
{
    internal const int mHeadSize = 8;

    public ushort ProtoId;
    public ushort TransId;

    /// <summary>The header's total length for a received packet with a body; 0 for one with an empty body.</summary>
    public uint DataLength;

    public byte[] Body;

    public PackageInfo(ushort protoId, ushort transId, uint length)
    {
        ProtoId = protoId;
        TransId = transId;
        DataLength = length;
        Body = [];
    }

    /// <summary>Reads a received packet from a stream that holds exactly its header and body.</summary>
    /// <exception cref="InvalidDataException">The header's total length does not match the bytes that follow.</exception>
    public PackageInfo(BufferStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ProtoId = stream.ReadUInt16BigEndian();
        TransId = stream.ReadUInt16BigEndian();
        DataLength = stream.ReadUInt32BigEndian();
        var bodyLength = (long)DataLength - mHeadSize;
        var available = stream.Length - stream.Position;
        if (bodyLength < 0 || bodyLength > available)
        {
            throw new InvalidDataException($"The packet header announces {DataLength} bytes, but {available} follow the header.");
        }

        Body = new byte[bodyLength];
        stream.Read(Body, 0, Body.Length);
    }

    /// <summary>Builds the bytes of one outgoing packet: the header, then the body.</summary>
    public static byte[] Pack(ushort proto_id, ushort trans_id, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var packet = new byte[mHeadSize + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(packet, proto_id);
        BinaryPrimitives.WriteUInt16BigEndian(packet.AsSpan(sizeof(ushort)), trans_id);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(2 * sizeof(ushort)), (uint)packet.Length);
        body.CopyTo(packet, mHeadSize);
        return packet;
    }
}
