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

    private readonly BufferStream stream = new();
    private byte[] pending = [];
    private int pendingCount;
    private long pendingBodyLength = NoHeader;
    private int maxBodyLength = DefaultMaxBodyLength;

    protected FixedHeaderReceiveFilter(int headerSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(headerSize);
        HeaderSize = headerSize;
    }

    public int HeaderSize { get; }

    /// <summary>The largest body accepted; a header that announces more fails the filter.</summary>
    public int MaxBodyLength
    {
        get => maxBodyLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Array.MaxLength - HeaderSize);
            maxBodyLength = value;
        }
    }

    internal bool IsFailed { get; private set; }

    /// <summary>Called with a stream at the first header byte; returns the body length.</summary>
    public abstract int GetBodyLengthFromHeader(BufferStream bufferStream, int length);

    /// <summary>Called with a stream over exactly one header and its body.</summary>
    public abstract TPacket ResolvePackage(BufferStream bufferStream);

    /// <summary>Forgets any partly received packet and waits for a header again.</summary>
    public virtual void Reset()
    {
        pendingCount = 0;
        pendingBodyLength = NoHeader;
        IsFailed = false;
        stream.Clear();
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
            if (pendingBodyLength == NoHeader && pendingCount == 0 && count >= HeaderSize)
            {
                if (!AcceptHeader(data, offset))
                {
                    break;
                }

                var size = HeaderSize + pendingBodyLength;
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

            var wanted = (pendingBodyLength == NoHeader ? HeaderSize : HeaderSize + pendingBodyLength) - pendingCount;
            var take = (int)Math.Min(wanted, count);
            Append(data, offset, take);
            offset += take;
            count -= take;
            if (take < wanted)
            {
                return true;
            }

            if (pendingBodyLength == NoHeader)
            {
                if (!AcceptHeader(pending, 0))
                {
                    break;
                }

                if (pendingBodyLength > 0)
                {
                    continue;
                }
            }

            Resolve(pending, 0, pendingCount, output);
        }

        return false;
    }

    private bool AcceptHeader(byte[] data, int offset)
    {
        stream.Attach(data, offset, HeaderSize);
        var bodyLength = GetBodyLengthFromHeader(stream, HeaderSize);
        if (bodyLength < 0 || bodyLength > MaxBodyLength)
        {
            IsFailed = true;
            return false;
        }

        pendingBodyLength = bodyLength;
        return true;
    }

    private void Resolve(byte[] data, int offset, int size, List<TPacket> output)
    {
        stream.Attach(data, offset, size);
        output.Add(ResolvePackage(stream));
        Reset();
    }

    private void Append(byte[] data, int offset, int count)
    {
        var needed = pendingCount + count;
        if (needed > pending.Length)
        {
            var capacity = pendingBodyLength == NoHeader ? HeaderSize : (int)(HeaderSize + pendingBodyLength);
            Array.Resize(ref pending, Math.Max(needed, capacity));
        }

        Buffer.BlockCopy(data, offset, pending, pendingCount, count);
        pendingCount += count;
    }
}
