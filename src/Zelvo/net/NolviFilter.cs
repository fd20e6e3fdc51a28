using Engine.Net;
using Engine.Scripting;

namespace Nolvi.Net;

/// <summary>Cuts the game server's byte stream into <see cref="PackageInfo"/> packets.</summary>
[ScriptFacing]
public sealed class NolviFilter : FixedHeaderReceiveFilter<PackageInfo>
{
    private uint mBodyLength;
    private ushort mProtoId;
    private ushort mTransId;

    public NolviFilter()
        : base(PackageInfo.mHeadSize)
    {
    }

    public override void Reset()
    {
        base.Reset();
        mBodyLength = 0;
    }

    public override PackageInfo ResolvePackage(BufferStream bufferStream)
    {
        if (mBodyLength == 0)
        {
            return new PackageInfo(mProtoId, mTransId, 0);
        }

        try
        {
            return new PackageInfo(bufferStream);
        }
        finally
        {
            bufferStream.Clear();
        }
    }

    /// <summary>Reads the header; a total length below 8 or a body above 2^31 - 1 gives a negative body length.</summary>
    public override int GetBodyLengthFromHeader(BufferStream bufferStream, int length)
    {
        mProtoId = bufferStream.ReadUInt16BigEndian();
        mTransId = bufferStream.ReadUInt16BigEndian();
        mBodyLength = unchecked(bufferStream.ReadUInt32BigEndian() - PackageInfo.mHeadSize);
        return unchecked((int)mBodyLength);
    }
}
