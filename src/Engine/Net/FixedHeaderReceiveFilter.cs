namespace Engine.Net;

/// <summary>
/// Cuts a TCP byte stream into packets that start with a header of fixed size. Once a header is
/// buffered, the filter is asked for the body length; once header and body are buffered, it resolves
/// the packet from a stream over exactly those bytes and is reset. A negative body length, or one
/// above <see cref="MaxBodyLength"/>, fails the filter and the connection is closed.
/// </summary>
/// <remarks>Used by one receiving thread at a time.</remarks>
public abstract class FixedHeaderReceiveFilter<TPacket>
    where TPacket : IPacket
{
    public const int DefaultMaxBodyLength = 16 * 1024 * 1024;

    private const long NoHeader = -1;

    private readonly BufferStream mStream = new();
    private byte[] mPending = [];
    private int mPendingCount;
    private long mPendingBodyLength = NoHeader;
    private int mMaxBodyLength = DefaultMaxBodyLength;

    protected FixedHeaderReceiveFilter(int headerSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(headerSize);
        HeaderSize = headerSize;
    }

    public int HeaderSize { get; }

    /// <summary>The largest body accepted; a header that announces more fails the filter.</summary>
    public int MaxBodyLength
    {
        get => mMaxBodyLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Array.MaxLength - HeaderSize);
            mMaxBodyLength = value;
        }
    }

    internal bool IsFailed { get; private set; }

    /// <summary>Called with a stream at the first header byte; returns the body length.</summary>
    public abstract int GetBodyLengthFromHeader(BufferStream stream, int headerSize);

    /// <summary>Called with a stream over exactly one header and its body.</summary>
    public abstract TPacket ResolvePackage(BufferStream stream);

    /// <summary>Forgets any partly received packet and waits for a header again.</summary>
    public virtual void Reset()
    {
        mPendingCount = 0;
        mPendingBodyLength = NoHeader;
        IsFailed = false;
        mStream.Clear();
    }

    /// <summary>
    /// Feeds one received chunk and adds every packet it completes to <paramref name="output"/>, in order.
    /// Returns false once the filter has failed; the caller then drops the output and closes the connection.
    /// </summary>
    internal bool Process(ArraySegment<byte> chunk, List<TPacket> output)
    {
        var data = chunk.Array ?? [];
        var offset = chunk.Offset;
        var count = chunk.Count;
        while (!IsFailed)
        {
            if (mPendingBodyLength == NoHeader && mPendingCount == 0 && count >= HeaderSize)
            {
                if (!AcceptHeader(data, offset))
                {
                    break;
                }

                var size = HeaderSize + mPendingBodyLength;
                if (count < size)
                {
                    Append(data, offset, count);
                    return true;
                }

                Resolve(data, offset, (int)size, output);
                offset += (int)size;
                count -= (int)size;
                continue;
            }

            var wanted = (mPendingBodyLength == NoHeader ? HeaderSize : HeaderSize + mPendingBodyLength) - mPendingCount;
            var take = (int)Math.Min(wanted, count);
            Append(data, offset, take);
            offset += take;
            count -= take;
            if (take < wanted)
            {
                return true;
            }

            if (mPendingBodyLength == NoHeader)
            {
                if (!AcceptHeader(mPending, 0))
                {
                    break;
                }

                if (mPendingBodyLength > 0)
                {
                    continue;
                }
            }

            Resolve(mPending, 0, mPendingCount, output);
        }

        return false;
    }

    private bool AcceptHeader(byte[] data, int offset)
    {
        mStream.Attach(data, offset, HeaderSize);
        var bodyLength = GetBodyLengthFromHeader(mStream, HeaderSize);
        if (bodyLength < 0 || bodyLength > MaxBodyLength)
        {
            IsFailed = true;
            return false;
        }

        mPendingBodyLength = bodyLength;
        return true;
    }

    private void Resolve(byte[] data, int offset, int size, List<TPacket> output)
    {
        mStream.Attach(data, offset, size);
        output.Add(ResolvePackage(mStream));
        Reset();
    }

    private void Append(byte[] data, int offset, int count)
    {
        var needed = mPendingCount + count;
        if (needed > mPending.Length)
        {
            var capacity = mPendingBodyLength == NoHeader ? HeaderSize : (int)(HeaderSize + mPendingBodyLength);
            Array.Resize(ref mPending, Math.Max(needed, capacity));
        }

        Buffer.BlockCopy(data, offset, mPending, mPendingCount, count);
        mPendingCount += count;
    }
}
