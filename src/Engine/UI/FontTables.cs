/*
 * Locates the named tables of one font face inside a file's bytes. The constructor finds the face,
 * reads its directory and checks each table's range once, so Table can slice and ExtractFace can
 * copy without checking again. ExtractFace builds on a parsed instance to write one collection
 * face out as a standalone font.
 */
namespace Engine.UI;

/// <summary>The table directory of one font in a TrueType/OpenType file or collection.</summary>
internal sealed class FontTables
{
    /// <summary>
    /// Kept by reference, so spans from Table view the caller's array and later writes to it show
    /// through.
    /// </summary>
    private readonly byte[] data;
    /// <summary>
    /// Where the face's directory begins: 0 for a single font. Table offsets count from the start
    /// of the file, not from here.
    /// </summary>
    private readonly int start;
    private readonly Dictionary<string, (int Offset, int Length, uint Checksum)> tables = new(StringComparer.Ordinal);

    public FontTables(byte[] data, int faceIndex)
    {
        this.data = data;
        var span = data.AsSpan();
        if (IsCollection(span))
        {
            var count = TrueTypeFace.U32(span, 8);
            if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"The collection has no face {faceIndex}.");
            // The 4-byte face offsets follow a 12-byte header, so face 2's is read at 20.
            start = checked((int)TrueTypeFace.U32(span, 12 + faceIndex * 4));
            if (start < 0 || start > span.Length - 12) throw new InvalidDataException($"The collection's face {faceIndex} lies outside the file.");
        }
        var tableCount = TrueTypeFace.U16(span, start + 4);
        for (var i = 0; i < tableCount; i++)
        {
            // Each 16-byte record holds tag, checksum, offset and length, in that order.
            var record = start + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(span.Slice(record, 4));
            var offset = checked((int)TrueTypeFace.U32(span, record + 8));
            var length = checked((int)TrueTypeFace.U32(span, record + 12));
            // Subtracting the length avoids the int overflow that offset + length could cause.
            if (offset < 0 || length < 0 || offset > span.Length - length) throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
            tables[tag] = (offset, length, TrueTypeFace.U32(span, record + 4));
        }
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>One face of a font collection as a font file of its own, for loaders that read single fonts only.</summary>
    public static byte[] ExtractFace(byte[] collection, int faceIndex)
    {
        var source = new FontTables(collection, faceIndex);
        // The font format expects directory records in ascending tag order, hence the ordinal
        // sort.
        var records = source.tables.OrderBy(t => t.Key, StringComparer.Ordinal).ToList();
        var headerSize = 12 + records.Count * 16;
        // Each length is rounded up to a multiple of 4, so 5 takes 8 bytes and 8 stays 8.
        var output = new byte[headerSize + records.Sum(r => (r.Value.Length + 3) & ~3)];
        collection.AsSpan(source.start, 12).CopyTo(output);
        var at = headerSize;
        for (var i = 0; i < records.Count; i++)
        {
            var (tag, (offset, length, checksum)) = records[i];
            var record = output.AsSpan(12 + i * 16, 16);
            System.Text.Encoding.ASCII.GetBytes(tag, record);
            // The table bytes are copied unchanged, so the stored checksum still holds.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[4..], checksum);
            // Offsets are rewritten for the new file: with 2 tables the first starts at 12 + 32 =
            // 44, and if it is 5 bytes long the next starts at 52.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            collection.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            // Must round exactly as the size computation does; the skipped padding bytes stay zero
            // from the allocation.
            at += (length + 3) & ~3;
        }
        return output;
    }

    public ReadOnlySpan<byte> Table(string tag) =>
        tables.TryGetValue(tag, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException($"The font has no '{tag}' table.");
}
