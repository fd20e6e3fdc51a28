using System.Buffers.Binary;
using System.Collections;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// An index object: a package file whose blocks are 25-byte entry records, one per virtual path, keyed by the path hash.
/// Built only by reading; never changed afterwards, so it may be read from several threads.
/// </summary>
[ScriptFacing]
public sealed class IndexFile : IEnumerable<IndexEntry>
{
    private const int Sha1Length = 20;

    private readonly Dictionary<ulong, IndexEntry> mPathToEntry;
    private readonly List<IndexEntry> mEntries;

    private IndexFile(Dictionary<ulong, IndexEntry> pathToEntry, List<IndexEntry> entries)
    {
        mPathToEntry = pathToEntry;
        mEntries = entries;
    }

    /// <summary>Reads an index from a stream positioned at the start of an index object; the caller keeps the stream.</summary>
    public static IndexFile Read(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var package = PkgFile.Read(input);
        var pathToEntry = new Dictionary<ulong, IndexEntry>(package.Hashes.Count);
        var entries = new List<IndexEntry>(package.Hashes.Count);
        Span<byte> bytes = stackalloc byte[EntryTableItem.RecordSize];
        foreach (var pathHash in package.Hashes)
        {
            var record = EntryTableItem.Read(bytes[..package.ReadPrefix(pathHash, bytes)]);
            var entry = new IndexEntry(record.Hash, pathHash, record.Size, (IndexEntryType)record.Type);
            pathToEntry.Add(pathHash, entry);
            entries.Add(entry);
        }
        return new IndexFile(pathToEntry, entries);
    }

    /// <summary>Reads the index object in the plain file at <paramref name="filePath"/>, closing it on every path.</summary>
    [ScriptHidden]
    public static IndexFile Read(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return Read(stream);
    }

    /// <summary>The store-relative path of an object: two hex digits of the first byte, "/", then 38 more, lower case.</summary>
    public static string GetHashedPath(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length != Sha1Length)
            throw new ArgumentException(nameof(bytes));
        return string.Create(41, bytes, static (chars, sha1) =>
        {
            Convert.TryToHexStringLower(sha1.AsSpan(0, 1), chars, out _);
            chars[2] = '/';
            Convert.TryToHexStringLower(sha1.AsSpan(1), chars[3..], out _);
        });
    }

    /// <summary>The entries of <paramref name="newFile"/>, in its order, that <paramref name="oldFile"/> lists with other content.</summary>
    public static List<IndexEntry> Diff(IndexFile newFile, IndexFile oldFile)
    {
        ArgumentNullException.ThrowIfNull(newFile);
        ArgumentNullException.ThrowIfNull(oldFile);
        var changed = new List<IndexEntry>();
        foreach (var entry in newFile)
        {
            var old = oldFile.GetEntry(entry.Path);
            if (old is not null && !entry.Equals(old))
                changed.Add(entry);
        }
        return changed;
    }

    public IndexEntry? GetEntry(ulong hash) => mPathToEntry.GetValueOrDefault(hash);

    public IndexEntry? GetEntry(string path) => GetEntry(XXHash64Helper.Hash(path));

    public IEnumerator<IndexEntry> GetEnumerator() => mEntries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One 25-byte entry record: type, SHA-1, size.</summary>
    public struct EntryTableItem
    {
        public const int RecordSize = 25;

        public byte Type;
        public byte[] Hash;
        public uint Size;

        /// <summary>Reads a record from the start of <paramref name="bytes"/>; fewer than 25 bytes end with end-of-stream.</summary>
        public static EntryTableItem Read(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length < RecordSize)
                throw new EndOfStreamException($"an index record of {bytes.Length} bytes is shorter than {RecordSize}");
            return new()
            {
                Type = bytes[0],
                Hash = bytes.Slice(1, Sha1Length).ToArray(),
                Size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(1 + Sha1Length)..]),
            };
        }

        public readonly void Write(BinaryWriter writer)
        {
            writer.Write(Type);
            writer.Write(Hash);
            writer.Write(Size);
        }
    }
}
