/*
 * Turns the bytes of a bundle into entries in two passes: the first walks the header and the
 * variable-length records, the second cuts each entry's data out of the bytes that follow. One
 * position runs through both passes, so the fields must be read in file order. Each variable part
 * is checked by Need before it is read, and ReadName moves the same position by reference. Damage
 * is thrown, and AssetBundle turns it into a warning and a null bundle.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Content;

/// <summary>Reads the entry table of a bundle file, checking every count and length against the bytes there are.</summary>
internal static class AssetBundleReader
{
    /// <summary>
    /// Strict decoding: malformed bytes throw instead of becoming replacement characters, which
    /// ReadName relies on to refuse them.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The entries, their data sharing <paramref name="bytes"/>; damage is an <see cref="InvalidDataException"/>.</summary>
    public static AssetBundleEntry[] Read(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> span = bytes.Span;
        // The length test comes first, so the slices at offsets 0, 4 and 8 stay inside the span.
        if (span.Length < AssetBundleFormat.HeaderSize || !span[..4].SequenceEqual(AssetBundleFormat.Magic))
            throw new InvalidDataException("not a bundle file.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != AssetBundleFormat.Version)
            throw new InvalidDataException($"bundle version {version} is not supported.");
        // Read as signed, so a stored value of 2^31 or more turns negative and is refused. The 9
        // bytes are the kind (1), two name lengths (2 each) and the data length (4): a 30-byte
        // file may claim at most (30 - 12) / 9 = 2 entries.
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        // The smallest entry record is 9 bytes, so the count is bounded by what the file can hold.
        if (count < 0 || count > AssetBundleFormat.MaxEntries || count > (span.Length - AssetBundleFormat.HeaderSize) / 9)
            throw new InvalidDataException($"the entry count {count} does not fit the file.");

        int position = AssetBundleFormat.HeaderSize;
        var table = new (AssetBundleEntryKind Kind, string Name, string TypeName, int Length)[count];
        for (int i = 0; i < count; i++)
        {
            Need(span, position, 1, i);
            byte kind = span[position++];
            if (kind > (byte)AssetBundleEntryKind.Scene)
                throw new InvalidDataException($"entry {i} has the unknown kind {kind}.");
            string name = ReadName(span, ref position, i);
            string typeName = ReadName(span, ref position, i);
            Need(span, position, 4, i);
            int length = BinaryPrimitives.ReadInt32LittleEndian(span[position..]);
            position += 4;
            if (length < 0)
                throw new InvalidDataException($"entry {i} has the length {length}.");
            // The two sides are equal exactly when an asset lacks a type name or a scene has one.
            if (name.Length == 0 || (kind == (byte)AssetBundleEntryKind.Asset) == (typeName.Length == 0))
                throw new InvalidDataException($"entry {i} has no name, or a type name that does not fit its kind.");
            table[i] = ((AssetBundleEntryKind)kind, name, typeName, length);
        }

        var entries = new AssetBundleEntry[count];
        for (int i = 0; i < count; i++)
        {
            Need(span, position, table[i].Length, i);
            entries[i] = new AssetBundleEntry(table[i].Kind, table[i].Name, table[i].TypeName, bytes.Slice(position, table[i].Length));
            position += table[i].Length;
        }
        // Need keeps position from passing the end, so a difference here means leftover bytes.
        if (position != span.Length)
            throw new InvalidDataException($"{span.Length - position} bytes follow the last entry.");
        return entries;
    }

    private static string ReadName(ReadOnlySpan<byte> span, ref int position, int entry)
    {
        Need(span, position, 2, entry);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(span[position..]);
        position += 2;
        if (length > AssetBundleFormat.MaxNameBytes)
            throw new InvalidDataException($"entry {entry} has a name of {length} bytes.");
        Need(span, position, length, entry);
        try
        {
            string name = Utf8.GetString(span.Slice(position, length));
            position += length;
            return name;
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"entry {entry} has a name that is not UTF-8.");
        }
    }

    /// <summary>
    /// Compares with the bytes left rather than adding to position, so a length near int.MaxValue
    /// cannot overflow.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> span, int position, int length, int entry)
    {
        if (length > span.Length - position)
            throw new InvalidDataException($"entry {entry} runs past the end of the file.");
    }
}
