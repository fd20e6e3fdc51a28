/*
 * Pins the byte layout of PackageInfo in both directions. Pack is checked against literal hex, and
 * the stream constructor is fed raw bytes through ReceiveSeams. The length field counts the 8
 * header bytes as well as the body.
 */
using Engine.Fixtures.Net;
using Engine.Net;
using Nolvi.Net;

namespace Zelvo.Tests.Net;

public class PackageInfoTests
{
    /// <summary>
    /// A one-byte body gives 8 + 1 = 9, so the last four header bytes read 00000009.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "", "0001000200000008")]
    [InlineData(0x1234, 0xABCD, "FF", "1234ABCD00000009FF")]
    [InlineData(0xFFFF, 0, "0102", "FFFF00000000000A0102")]
    public void PacksABigEndianHeaderBeforeTheBody(int protoId, int transId, string body, string expected) =>
        Assert.Equal(expected, Convert.ToHexString(PackageInfo.Pack((ushort)protoId, (ushort)transId, Convert.FromHexString(body))));

    [Fact]
    public void AShortPackAfterALongOneKeepsNothingOfTheLongOne()
    {
        var longPacket = PackageInfo.Pack(9, 9, new byte[100]);

        var shortPacket = PackageInfo.Pack(1, 2, [0xA, 0xB, 0xC]);

        Assert.Equal(108, longPacket.Length);
        Assert.Equal("000100020000000B0A0B0C", Convert.ToHexString(shortPacket));
    }

    [Fact]
    public void PackRefusesAMissingBody() => Assert.Throws<ArgumentNullException>(() => PackageInfo.Pack(1, 2, null!));

    [Fact]
    public void TheLengthConstructorGivesAnEmptyBody()
    {
        // The given length is stored as it is, so 99 stands beside a body of zero bytes.
        var packet = new PackageInfo(3, 4, 99);

        Assert.Equal((3, 4, 99u), (packet.ProtoId, packet.TransId, packet.DataLength));
        Assert.Empty(packet.Body);
    }

    /// <summary>
    /// The first header announces 0x10 = 16 bytes but 10 arrive; the second announces 7, less than
    /// the header's own 8.
    /// </summary>
    [Theory]
    [InlineData("0001000200000010AABB")]
    [InlineData("0001000200000007")]
    public void AStreamWhoseLengthDoesNotMatchItsHeaderIsRefused(string bytes)
    {
        var stream = new BufferStream();
        ReceiveSeams.Attach(stream, Convert.FromHexString(bytes), 0, bytes.Length / 2);

        Assert.Throws<InvalidDataException>(() => new PackageInfo(stream));
    }
}
