/*
 * Locates and parses the central directory of the zip archive behind an open file handle, without
 * touching any entry's content. Read asks FindDirectory for the entry count, offset and size,
 * checks them against the file length, loads the whole directory and lets ReadEntry walk it with a
 * shared position. ReadEntry passes its 32-bit values through ReadZip64Extra, which swaps in
 * 64-bit ones where the record defers to them. No state is kept between calls, and structural
 * damage surfaces as InvalidDataException.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zelvo;

/// <summary>
/// Reads a zip archive's central directory: the end record (found behind any comment), the zip64 end record when the
/// end record defers to it, and every entry record. Each size, count and offset is checked against the file before use.
/// </summary>
internal static class ZipCentralDirectory
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint EntrySignature = 0x02014b50;
    /// <summary>
    /// The four sizes are those of the fixed parts; names, extra fields and comments come on top.
    /// </summary>
    private const int EndSize = 22;
    private const int Zip64LocatorSize = 20;
    private const int Zip64EndSize = 56;
    private const int EntrySize = 46;
    private const int MaxCommentLength = ushort.MaxValue;
    private const ushort Zip64ExtraId = 1;
    private const int ShortTailLength = 1024;

    public static ZipEntryRecord[] Read(SafeFileHandle file)
    {
        var length = RandomAccess.GetLength(file);
        var (count, offset, size) = FindDirectory(file, length);
        // Values from a zip64 record are signed 64-bit and may be negative. Comparing with length
        // - offset instead of adding offset and size avoids overflow: in a 1000-byte file, offset
        // 900 allows size 100 but not 101.
        if (offset < 0 || size < 0 || offset > length || size > length - offset)
            throw new InvalidDataException($"central directory of {size} bytes at {offset} lies outside the {length}-byte archive");
        // An entry takes at least 46 bytes, so 100 bytes can hold at most 2; this bounds the array
        // allocated from count. The Array.MaxLength limit keeps the int casts below exact.
        if (count < 0 || count > size / EntrySize || size > Array.MaxLength)
            throw new InvalidDataException($"central directory of {size} bytes cannot hold {count} entries");
        // The directory is only parsed, so it is read into a pooled array rather than a new one per archive.
        var directory = ArrayPool<byte>.Shared.Rent((int)size);
        try
        {
            // A rented array can be longer than asked for and hold old bytes, hence the slice to
            // size here and in the loop.
            FileRangeStream.ReadExactlyAt(file, directory.AsSpan(0, (int)size), offset);
            var entries = new ZipEntryRecord[count];
            var at = 0;
            for (long i = 0; i < count; i++)
                entries[i] = ReadEntry(directory.AsSpan(0, (int)size), ref at);
            return entries;
        }
        finally
        {
            // The entries hold decoded strings and numbers, not views of the buffer, so it can go
            // back to the pool.
            ArrayPool<byte>.Shared.Return(directory);
        }
    }

    private static (long Count, long Offset, long Size) FindDirectory(SafeFileHandle file, long length)
    {
        if (length < EndSize)
            throw new InvalidDataException($"a zip archive is at least {EndSize} bytes long, this one {length}");
        // Most archives carry no long comment: the end record (with room for a zip64 locator before it) is looked for
        // in a short tail first, then in the longest one.
        var tail = ReadTail(file, length, ShortTailLength);
        var end = FindEnd(tail);
        // This covers both no record (-1) and one too close to the tail's start for a locator to
        // fit before it. With a 1000-byte comment the record sits at 1024 - 1000 - 22 = 2, so the
        // longer tail is read. A tail that is already the whole file is not read again.
        if (end < Zip64LocatorSize && tail.Length < length)
        {
            tail = ReadTail(file, length, EndSize + MaxCommentLength + Zip64LocatorSize);
            end = FindEnd(tail);
        }
        if (end < 0)
            throw new InvalidDataException("no end of central directory record: not a zip archive");
        var record = tail.AsSpan(end);
        long count = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        if (count != ushort.MaxValue && size != uint.MaxValue && offset != uint.MaxValue)
            return (count, offset, size);
        var locator = end - Zip64LocatorSize;
        // Without a locator directly before the end record, an all-ones field is taken literally,
        // so an archive of exactly 65535 entries still reads.
        if (locator < 0 || BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(locator)) != Zip64LocatorSignature)
            return (count, offset, size);
        var zip64EndOffset = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(locator + 8));
        if (zip64EndOffset < 0 || zip64EndOffset > length - Zip64EndSize)
            throw new InvalidDataException($"zip64 end record at {zip64EndOffset} lies outside the {length}-byte archive");
        var zip64End = ReadAt(file, zip64EndOffset, Zip64EndSize);
        if (BinaryPrimitives.ReadUInt32LittleEndian(zip64End) != Zip64EndSignature)
            throw new InvalidDataException("damaged zip64 end of central directory record");
        // One deferred field is enough to take all three values from the zip64 record.
        return (BinaryPrimitives.ReadInt64LittleEndian(zip64End.AsSpan(32)),
            BinaryPrimitives.ReadInt64LittleEndian(zip64End.AsSpan(48)),
            BinaryPrimitives.ReadInt64LittleEndian(zip64End.AsSpan(40)));
    }

    private static byte[] ReadTail(SafeFileHandle file, long length, int longest)
    {
        var tailLength = (int)Math.Min(length, longest);
        return ReadAt(file, length - tailLength, tailLength);
    }

    // The offset of the last end record's signature in the tail, or -1.
    private static int FindEnd(byte[] tail)
    {
        // The search starts at the last position where a full end record fits and moves backwards,
        // so a hit always leaves 22 readable bytes.
        var end = tail.Length - EndSize;
        while (end >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end)) != EndSignature)
            end--;
        return end;
    }

    private static ZipEntryRecord ReadEntry(ReadOnlySpan<byte> directory, ref int at)
    {
        if (directory.Length - at < EntrySize || BinaryPrimitives.ReadUInt32LittleEndian(directory[at..]) != EntrySignature)
            throw new InvalidDataException($"damaged central directory entry at {at}");
        var fixedPart = directory.Slice(at, EntrySize);
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[28..]);
        var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[30..]);
        var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[32..]);
        // Three 16-bit lengths add up to at most 196605, so the sum cannot overflow an int.
        if (directory.Length - at - EntrySize < nameLength + extraLength + commentLength)
            throw new InvalidDataException($"central directory entry at {at} runs past the directory");
        var name = Encoding.UTF8.GetString(directory.Slice(at + EntrySize, nameLength));
        // Widening to long keeps the all-ones marker comparable and leaves room for a zip64
        // replacement.
        long compressedSize = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart[20..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart[24..]);
        long localHeaderOffset = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart[42..]);
        ReadZip64Extra(directory.Slice(at + EntrySize + nameLength, extraLength), ref size, ref compressedSize, ref localHeaderOffset);
        var entry = new ZipEntryRecord(
            name,
            BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[8..]),
            BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[10..]),
            compressedSize,
            size,
            localHeaderOffset);
        // The position moves only after a successful parse; a 10-byte name with no extra field or
        // comment advances it by 56.
        at += EntrySize + nameLength + extraLength + commentLength;
        return entry;
    }

    // The zip64 field holds, in this order, only the values whose 32-bit fields are all ones.
    private static void ReadZip64Extra(ReadOnlySpan<byte> extra, ref long size, ref long compressedSize, ref long localHeaderOffset)
    {
        while (extra.Length >= 4)
        {
            var id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            var dataLength = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (dataLength > extra.Length - 4)
                throw new InvalidDataException("an extra field runs past its central directory entry");
            var data = extra.Slice(4, dataLength);
            // Stepping past the field before testing its id lets the loop continue with the next
            // one.
            extra = extra[(4 + dataLength)..];
            if (id != Zip64ExtraId)
                continue;
            // Each Take consumes 8 bytes, so these lines must keep their order. If only size and
            // localHeaderOffset are all ones, the first 8 bytes give size, the next 8 the offset,
            // and compressedSize stays.
            size = size == uint.MaxValue ? Take(ref data) : size;
            compressedSize = compressedSize == uint.MaxValue ? Take(ref data) : compressedSize;
            localHeaderOffset = localHeaderOffset == uint.MaxValue ? Take(ref data) : localHeaderOffset;
            return;
        }
    }

    private static long Take(ref ReadOnlySpan<byte> data)
    {
        if (data.Length < 8)
            throw new InvalidDataException("a zip64 extra field is too short for its values");
        var value = BinaryPrimitives.ReadInt64LittleEndian(data);
        data = data[8..];
        return value;
    }

    /// <summary>Exactly <paramref name="count"/> bytes at <paramref name="offset"/>, which the caller has checked lie in the file.</summary>
    internal static byte[] ReadAt(SafeFileHandle file, long offset, int count)
    {
        var bytes = new byte[count];
        FileRangeStream.ReadExactlyAt(file, bytes, offset);
        return bytes;
    }
}
