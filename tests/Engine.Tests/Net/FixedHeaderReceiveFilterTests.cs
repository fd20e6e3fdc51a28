/*
 * Checks how the receive filter cuts a byte stream into length-prefixed packets. Process takes one
 * read at a time, adds finished packets to the caller's list and returns false once a header is
 * unacceptable. It keeps partial data between calls, so the tests feed the same frames in
 * different slices. Reset drops that partial data and also clears a failure.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public class FixedHeaderReceiveFilterTests
{
    /// <summary>
    /// Covers empty bodies and one of 300 bytes, whose length does not fit in a single byte.
    /// </summary>
    private static readonly byte[][] Bodies = [[], [1, 2, 3, 4, 5], [.. Enumerable.Range(0, 300).Select(i => (byte)i)], [9]];

    /// <summary>
    /// Built from Bodies, which must stay declared above it: static fields are initialised in
    /// textual order.
    /// </summary>
    private static readonly byte[] Stream = [.. Bodies.SelectMany(body => LengthPrefixPacket.Frame(body))];

    /// <summary>
    /// A size of 1 splits each header and body, while 4096 passes the whole stream in one read. The
    /// last read is shortened to what is left.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(100)]
    [InlineData(4096)]
    public void CutsTheStreamIntoPacketsWhateverTheReadSizes(int readSize)
    {
        var filter = new LengthPrefixFilter();
        var packets = new List<LengthPrefixPacket>();

        for (var offset = 0; offset < Stream.Length; offset += readSize)
        {
            Assert.True(filter.Process(new ArraySegment<byte>(Stream, offset, Math.Min(readSize, Stream.Length - offset)), packets));
        }

        Assert.Equal(Bodies, packets.Select(packet => packet.Body));
        // One reset for each packet, the empty one included.
        Assert.Equal(Bodies.Length, filter.Resets);
    }

    [Fact]
    public void ABodySplitOverReadsComesOutOnceAfterItsLastByte()
    {
        var filter = new LengthPrefixFilter();
        var packets = new List<LengthPrefixPacket>();
        var frame = LengthPrefixPacket.Frame(1, 2, 3, 4, 5, 6);

        // The six-byte body is spread over three reads; the list must stay empty until the last
        // slice.
        Assert.True(filter.Process(frame[..6], packets));
        Assert.True(filter.Process(frame[6..8], packets));
        Assert.Empty(packets);
        Assert.True(filter.Process(frame[8..], packets));

        Assert.Equal([1, 2, 3, 4, 5, 6], Assert.Single(packets).Body);
    }

    /// <summary>
    /// With a maximum of 10, a length of 11 is the first one too large. The filter stays failed
    /// even for a good frame until it is reset.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(11)]
    public void AHeaderWithANegativeOrTooLargeBodyFailsTheFilterUntilReset(int announcedLength)
    {
        var filter = new LengthPrefixFilter { MaxBodyLength = 10 };
        var packets = new List<LengthPrefixPacket>();

        byte[] read = [.. LengthPrefixPacket.Frame(7), .. LengthPrefixPacket.Frame(announcedLength, [])];

        Assert.False(filter.Process(read, packets));
        Assert.True(filter.IsFailed);
        Assert.False(filter.Process(LengthPrefixPacket.Frame(8), packets));

        filter.Reset();
        // Drops whatever the failed read may have left in the list, so that Single counts only the
        // new packet.
        packets.Clear();
        Assert.True(filter.Process(LengthPrefixPacket.Frame(8), packets));
        Assert.Equal([8], Assert.Single(packets).Body);
    }

    [Fact]
    public void AcceptsABodyOfExactlyTheMaximum()
    {
        var filter = new LengthPrefixFilter { MaxBodyLength = 3 };
        var packets = new List<LengthPrefixPacket>();

        Assert.True(filter.Process(LengthPrefixPacket.Frame(1, 2, 3), packets));

        Assert.Equal([1, 2, 3], Assert.Single(packets).Body);
    }

    [Fact]
    public void RefusesAnnouncedBodiesAboveTheDefaultMaximumBeforeBufferingThem()
    {
        var filter = new LengthPrefixFilter();

        Assert.Equal(16 * 1024 * 1024, filter.MaxBodyLength);
        // Announces one byte more than 16 MiB but supplies only two, so the refusal must come from
        // the header and not from waiting for the body.
        Assert.False(filter.Process(LengthPrefixPacket.Frame(filter.MaxBodyLength + 1, [1, 2]), []));
    }

    /// <summary>
    /// The largest int is above the longest array .NET can allocate, so the setter refuses it just
    /// like a negative value.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void RefusesAMaximumThatNoArrayCanHold(int maximum) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LengthPrefixFilter { MaxBodyLength = maximum });

    [Fact]
    public void ResetDropsAPartlyReceivedPacket()
    {
        var filter = new LengthPrefixFilter();
        var packets = new List<LengthPrefixPacket>();

        // Six bytes are not the whole frame. Without the reset, the next frame would be taken as
        // the rest of this body.
        Assert.True(filter.Process(LengthPrefixPacket.Frame(1, 2, 3, 4)[..6], packets));
        filter.Reset();
        Assert.True(filter.Process(LengthPrefixPacket.Frame(7), packets));

        Assert.Equal([7], Assert.Single(packets).Body);
    }

    /// <summary>
    /// An exception from resolving passes through Process unchanged, unlike a bad header, which
    /// makes it return false.
    /// </summary>
    [Fact]
    public void AFailureWhileResolvingReachesTheCaller()
    {
        var filter = new LengthPrefixFilter { FailResolveWith = new InvalidDataException("bad body") };

        var failure = Assert.Throws<InvalidDataException>(() => filter.Process(LengthPrefixPacket.Frame(1), []));

        Assert.Equal("bad body", failure.Message);
    }
}
