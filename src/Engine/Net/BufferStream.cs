using System.Buffers.Binary;
using Engine.Scripting;

namespace Engine.Net;

/// <summary>
/// A read-only view over the bytes of one packet (header first) handed to a receive filter.
/// Integers are read in network order; reading past the end throws.
/// </summary>
[ScriptFacing]
public sealed class BufferStream
{
    private byte[] buffer = [];
    private int offset;
    private int length;
    private int position;

    public int Length => length;

    public int Position
    {
        get => position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, length);
            position = value;
        }
    }

    public ushort ReadUInt16BigEndian() => BinaryPrimitives.ReadUInt16BigEndian(Take(sizeof(ushort)));

    public uint ReadUInt32BigEndian() => BinaryPrimitives.ReadUInt32BigEndian(Take(sizeof(uint)));

    /// <summary>Reads exactly <paramref name="count"/> bytes into <paramref name="buffer"/>.</summary>
    public void Read(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - offset);
        Take(count).CopyTo(buffer.AsSpan(offset, count));
    }

    /// <summary>Forgets the viewed bytes; the stream is then empty.</summary>
    public void Clear() => Attach([], 0, 0);

    internal void Attach(byte[] buffer, int offset, int length)
    {
        this.buffer = buffer;
        this.offset = offset;
        this.length = length;
        position = 0;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > length - position)
        {
            throw new EndOfStreamException($"Needed {count} bytes at position {position} of a {length}-byte packet.");
        }

        var span = buffer.AsSpan(offset + position, count);
        position += count;
        return span;
    }
}
