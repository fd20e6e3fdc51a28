using Engine.Net;

namespace Engine.Fixtures.Net;

/// <summary>Drives the receive side of the TCP client's parts directly, as its socket loop does.</summary>
public static class ReceiveSeams
{
    /// <summary>Hands a received chunk to a filter; false when the filter refuses the stream.</summary>
    public static bool Feed<TPacket>(FixedHeaderReceiveFilter<TPacket> filter, ArraySegment<byte> chunk, List<TPacket> output)
        where TPacket : IPacket =>
        filter.Process(chunk, output);

    /// <summary>Points a buffer stream at the given bytes.</summary>
    public static void Attach(BufferStream stream, byte[] buffer, int offset, int length) => stream.Attach(buffer, offset, length);
}
