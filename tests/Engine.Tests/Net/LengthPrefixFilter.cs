/*
 * Builds and reads test packets made of a four-byte big-endian length and a body. Frame produces
 * the bytes; the filter reads the announced length from the header, then cuts the body out of the
 * whole packet.
 */
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>A packet whose 4-byte header is the signed big-endian body length.</summary>
public sealed record LengthPrefixPacket(byte[] Body) : IPacket
{
    public static byte[] Frame(params byte[] body) => Frame(body.Length, body);

    /// <summary>
    /// The announced length is written unchecked, so a frame can claim a negative length or one
    /// that differs from its body.
    /// </summary>
    public static byte[] Frame(int announcedLength, byte[] body)
    {
        var bytes = new byte[4 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes, announcedLength);
        body.CopyTo(bytes, 4);
        return bytes;
    }
}

public sealed class LengthPrefixFilter() : FixedHeaderReceiveFilter<LengthPrefixPacket>(4)
{
    public int Resets { get; private set; }

    public Exception? FailResolveWith { get; set; }

    /// <summary>
    /// In the default unchecked context, header bytes FF FF FF FF come out as -1, so negative
    /// lengths stay negative.
    /// </summary>
    public override int GetBodyLengthFromHeader(BufferStream bufferStream, int length) => (int)bufferStream.ReadUInt32BigEndian();

    public override LengthPrefixPacket ResolvePackage(BufferStream bufferStream)
    {
        if (FailResolveWith is not null)
        {
            throw FailResolveWith;
        }

        // The body starts after the header, wherever earlier reads left the position.
        bufferStream.Position = HeaderSize;
        var body = new byte[bufferStream.Length - HeaderSize];
        bufferStream.Read(body, 0, body.Length);
        return new LengthPrefixPacket(body);
    }

    public override void Reset()
    {
        Resets++;
        base.Reset();
    }
}
