using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.Win32.SafeHandles;

namespace Zelvo;

/// <summary>
/// The installed application's zip archive, kept open for the life of the process. Its central directory is read
/// once; entries are read at their offsets, so readers on several threads share no file position. Stored entries
/// can be read where they lie, without a copy.
/// </summary>
internal sealed class ZipPackedArchive : IPackedArchive
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const int LocalHeaderSize = 30;
    // DEFLATE cannot expand beyond this ratio, which bounds the size a deflated entry may claim before it is allocated.
    private const long MaxInflateRatio = 1032;

    private readonly SafeFileHandle file;
    private readonly long fileLength;
    private readonly Dictionary<string, int> mEntries = new(StringComparer.Ordinal);
    private readonly ZipEntryRecord[] records;
    // Each entry's data offset once its local header was read; 0 until then (no entry's data starts at offset 0).
    private readonly long[] dataOffsets;

    public ZipPackedArchive(string path)
    {
        Location = path;
        file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            fileLength = RandomAccess.GetLength(file);
            records = ZipCentralDirectory.Read(file);
            dataOffsets = new long[records.Length];
            var names = new string[records.Length];
            for (var i = 0; i < records.Length; i++)
            {
                names[i] = records[i].Name;
                mEntries.TryAdd(names[i], i);
            }
            EntryNames = names;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public string Location { get; }

    public IReadOnlyList<string> EntryNames { get; }

    public byte[] Load(string entryName)
    {
        var number = mEntries[entryName];
        var entry = records[number];
        var dataOffset = DataOffset(number);
        var bytes = new byte[entry.Size];
        if (entry.Method == ZipEntryRecord.Stored)
        {
            FileRangeStream.ReadExactlyAt(file, bytes, dataOffset);
        }
        else
        {
            using var inflater = new DeflateStream(new FileRangeStream(file, dataOffset, entry.CompressedSize, ownsFile: false), CompressionMode.Decompress);
            try
            {
                inflater.ReadExactly(bytes);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                throw new InvalidDataException("damaged archive entry '" + entry.Name + "': its compressed data is corrupt or cut short", e);
            }
        }
        return bytes;
    }

    /// <summary>
    /// A stored entry as a seekable stream over its bytes in the archive file, with a file handle of its own; any other
    /// entry as a read-only stream of its loaded bytes.
    /// </summary>
    public Stream OpenInPlace(string entryName)
    {
        var number = mEntries[entryName];
        var entry = records[number];
        if (entry.Method != ZipEntryRecord.Stored)
            return new MemoryStream(Load(entryName), writable: false);
        var dataOffset = DataOffset(number);
        return new FileRangeStream(File.OpenHandle(Location, FileMode.Open, FileAccess.Read, FileShare.Read), dataOffset, entry.Size, ownsFile: true);
    }

    public void Dispose() => file.Dispose();

    // Where the entry's data starts: behind its local header, whose name and extra field may differ in length from the central record's.
    private long DataOffset(int number)
    {
        if (dataOffsets[number] != 0)
            return dataOffsets[number];
        var entry = records[number];
        if (entry.IsEncrypted)
            throw new InvalidDataException("archive entry '" + entry.Name + "' is encrypted");
        if (entry.Method is not (ZipEntryRecord.Stored or ZipEntryRecord.Deflated))
            throw new InvalidDataException("archive entry '" + entry.Name + "' uses the unsupported compression method " + entry.Method);
        if (entry.Size < 0 || entry.Size > Array.MaxLength || entry.CompressedSize < 0 || entry.LocalHeaderOffset < 0
            || entry.Method == ZipEntryRecord.Stored && entry.Size != entry.CompressedSize
            || entry.Method == ZipEntryRecord.Deflated && entry.Size > entry.CompressedSize * MaxInflateRatio)
            throw new InvalidDataException("archive entry '" + entry.Name + "' declares impossible sizes");
        if (entry.LocalHeaderOffset > fileLength - LocalHeaderSize)
            throw new InvalidDataException("archive entry '" + entry.Name + "' has its header outside the archive");
        Span<byte> header = stackalloc byte[LocalHeaderSize];
        FileRangeStream.ReadExactlyAt(file, header, entry.LocalHeaderOffset);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
            throw new InvalidDataException("archive entry '" + entry.Name + "' has a damaged local header");
        var dataOffset = entry.LocalHeaderOffset + LocalHeaderSize
            + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        if (entry.CompressedSize > fileLength - dataOffset)
            throw new InvalidDataException("archive entry '" + entry.Name + "' runs past the end of the archive");
        return dataOffsets[number] = dataOffset;
    }
}
