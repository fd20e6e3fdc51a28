/*
 * Appends wire-format values to one array that grows on demand, with Length marking the end of the
 * valid bytes. Each write reserves room first, then stores and advances Length. A length-delimited
 * value of unknown size is written body first, and InsertLength then puts the varint length in
 * front, moving the body if needed. Such a length covers everything up to Length, so nested values
 * must be closed innermost first.
 */
using System.Buffers.Binary;

namespace Engine.Scripting;

/// <summary>A growing byte buffer that writes the protocol-buffer wire format.</summary>
internal sealed class WireWriter
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current array, to be used before the next write: later writes may overwrite it
    /// or move on to a larger array.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Tag(int number, WireType type) => Varint(((ulong)(uint)number << 3) | (uint)type);

    public void Varint(ulong value)
    {
        // A 64-bit value takes at most ten groups of seven bits.
        Reserve(10);
        while (value >= 0x80)
        {
            // The cast keeps the low seven bits with the continuation bit set: 300 is written as
            // AC 02.
            buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[Length++] = (byte)value;
    }

    public void Fixed32(uint value)
    {
        Reserve(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void Fixed64(ulong value)
    {
        Reserve(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    public void LengthDelimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Raw(bytes);
    }

    /// <summary>Starts a length-delimited value whose length is written by <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        // Sets one byte aside, enough for a body of up to 127 bytes, so short values need no move
        // at the end.
        Reserve(1);
        return Length++;
    }

    public void EndLength(int start) => InsertLength(start, Length - start - 1, reserved: 1);

    /// <summary>Inserts at <paramref name="start"/> the varint length of everything written after it.</summary>
    public void PrependLength(int start) => InsertLength(start, Length - start, reserved: 0);

    private void InsertLength(int start, int length, int reserved)
    {
        var size = VarintSize((ulong)length);
        if (size != reserved)
        {
            Reserve(size - reserved);
            // The body must move before the length is stored, or the extra length bytes would
            // overwrite its start. A 200-byte body with one reserved byte needs two, so it shifts
            // by one. BlockCopy handles the overlap.
            Buffer.BlockCopy(buffer, start + reserved, buffer, start + size, length);
            Length += size - reserved;
        }
        var value = (uint)length;
        var at = start;
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at] = (byte)value;
    }

    public static int VarintSize(ulong value)
    {
        var size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    private void Reserve(int more)
    {
        if (Length + more <= buffer.Length) return;
        // Doubling keeps repeated small writes cheap; the second operand covers a single write
        // larger than that.
        var size = Math.Max(buffer.Length * 2, Length + more);
        Array.Resize(ref buffer, size);
    }
}
