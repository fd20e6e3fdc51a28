using Engine.Fixtures.Net;
using Nolvi.Net;

namespace Zelvo.Tests.Net;

public class NolviFilterTests
{
    [Fact]
    public void AnEmptyBodyGivesDataLengthZero()
    {
        var (packets, ok) = Feed(Convert.FromHexString("0005000700000008"));

        var packet = Assert.Single(packets);
        Assert.True(ok);
        Assert.Equal((5, 7, 0u), (packet.ProtoId, packet.TransId, packet.DataLength));
        Assert.Empty(packet.Body);
    }

    [Fact]
    public void ABodyGivesTheTotalLengthAndTheExactBody()
    {
        var (packets, _) = Feed(Convert.FromHexString("000100020000000C01020304"));

        var packet = Assert.Single(packets);
        Assert.Equal(12u, packet.DataLength);
        Assert.Equal([1, 2, 3, 4], packet.Body);
    }

    [Fact]
    public void TwoPacketsInOneReadComeOutInOrder()
    {
        var (packets, _) = Feed([.. PackageInfo.Pack(1, 10, [7]), .. PackageInfo.Pack(2, 20, [])]);

        Assert.Equal([(1, 10, 9u), (2, 20, 0u)], packets.Select(packet => (packet.ProtoId, packet.TransId, packet.DataLength)));
        Assert.Equal([7], packets[0].Body);
    }

    [Fact]
    public void ABodyOverThreeReadsComesOutOnceAfterTheLastByte()
    {
        var bytes = PackageInfo.Pack(4, 5, [1, 2, 3, 4, 5, 6]);
        var filter = new NolviFilter();
        var packets = new List<PackageInfo>();

        Assert.True(ReceiveSeams.Feed(filter, bytes[..10], packets));
        Assert.True(ReceiveSeams.Feed(filter, bytes[10..12], packets));
        Assert.Empty(packets);
        Assert.True(ReceiveSeams.Feed(filter, bytes[12..], packets));

        Assert.Equal([1, 2, 3, 4, 5, 6], Assert.Single(packets).Body);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(7u)]
    [InlineData(8u + 16 * 1024 * 1024 + 1)]
    [InlineData(0x80000008u)]
    [InlineData(uint.MaxValue)]
    public void ATotalLengthBelowTheHeaderOrABodyAboveTheMaximumFails(uint total)
    {
        var header = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), total);

        Assert.False(Feed(header).Ok);
    }

    [Fact]
    public void ABadHeaderAfterAGoodPacketInOneReadFailsTheRead() =>
        Assert.False(Feed([.. PackageInfo.Pack(1, 2, [3]), .. Convert.FromHexString("0001000200000003")]).Ok);

    [Fact]
    public void ResetForgetsAHalfReceivedPacket()
    {
        var filter = new NolviFilter();
        var packets = new List<PackageInfo>();

        Assert.True(ReceiveSeams.Feed(filter, PackageInfo.Pack(1, 2, [1, 2, 3])[..9], packets));
        filter.Reset();
        Assert.True(ReceiveSeams.Feed(filter, PackageInfo.Pack(6, 7, []), packets));

        Assert.Equal(6, Assert.Single(packets).ProtoId);
    }

    private static (List<PackageInfo> Packets, bool Ok) Feed(byte[] read)
    {
        var packets = new List<PackageInfo>();
        var ok = ReceiveSeams.Feed(new NolviFilter(), read, packets);
        return (packets, ok);
    }
}
