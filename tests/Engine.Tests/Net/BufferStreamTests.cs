/*
 * Checks that the buffer stream reads big-endian values only inside the attached slice, and that a
 * failed read leaves the position alone.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public class BufferStreamTests
{
    [Fact]
    public void ReadsNetworkOrderIntegersAndBytesWithinItsView()
    {
        var stream = new BufferStream();
        // The view is the seven bytes from index 1: two, four and one are read. The 0xEE on either
        // side would show up if a read left the view.
        stream.Attach([0xEE, 0x12, 0x34, 0x89, 0xAB, 0xCD, 0xEF, 0x07, 0xEE], 1, 7);

        Assert.Equal(0x1234, stream.ReadUInt16BigEndian());
        Assert.Equal(0x89ABCDEFu, stream.ReadUInt32BigEndian());
        var last = new byte[2];
        stream.Read(last, 1, 1);

        Assert.Equal([0, 7], last);
        Assert.Equal(7, stream.Position);
        Assert.Throws<EndOfStreamException>(() => stream.Read(last, 0, 1));
    }

    [Fact]
    public void ReadingPastTheEndThrowsWithoutMoving()
    {
        var stream = new BufferStream();
        stream.Attach([1, 2, 3], 0, 3);
        // One byte is left, too few for a 16-bit read, so nothing may be consumed.
        stream.Position = 2;

        Assert.Throws<EndOfStreamException>(() => stream.ReadUInt16BigEndian());
        Assert.Equal(2, stream.Position);

        stream.Clear();
        Assert.Equal(0, stream.Length);
        Assert.Throws<EndOfStreamException>(() => stream.ReadUInt32BigEndian());
    }
}
