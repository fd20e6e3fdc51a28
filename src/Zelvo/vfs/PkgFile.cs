using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace Zelvo;

/// <summary>
/// Reader of the "PKG" package format: a 20-byte header, a block table and a hash table. Every virtual file in a
/// package is one block, found by the path hash of its virtual path; a block may be raw-DEFLATE compressed.
/// </summary>
public sealed partial class PkgFile : IDisposable
{
    public const int DefaultBufferSize = 40960;

    /// <summary>The largest block a package may declare unless its opener allows more: 256 MiB.</summary>
    public const int DefaultMaxBlockSize = 256 << 20;

    // A DEFLATE stream cannot expand beyond this ratio, which bounds what a compressed block may claim up front.
    private const long MaxInflateRatio = 1032;

    // Table items read from the stream at once.
    private const int TableChunkItems = 4096;

    private readonly byte[] mBuffer;
    private readonly string name;
    private readonly int maxBlockSize;
    // Blocks sit behind a reference so that the map is the framework's shared, precompiled form for reference values.
    private readonly Dictionary<ulong, ListedBlock> mHashToBlock;
    private readonly List<ulong> hashes;
    private bool mIsDisposed;
    private Stream? mStream;

    private PkgFile(Stream stream, byte[] buffer, Dictionary<ulong, ListedBlock> hashToBlock, List<ulong> hashes, string name, int maxBlockSize)
    {
        mStream = stream;
        mBuffer = buffer;
        this.name = name;
        this.maxBlockSize = maxBlockSize;
        mHashToBlock = hashToBlock;
        this.hashes = hashes;
    }

    /// <summary>The listed path hashes, each once, in the order of their first appearance in the hash table.</summary>
    public IReadOnlyList<ulong> Hashes => hashes;

    /// <summary>
    /// Opens a package over a seekable stream positioned at its start. On failure the stream stays with the caller.
    /// <paramref name="name"/> names the file in the errors of damaged blocks; a block declaring more than
    /// <paramref name="maxBlockSize"/> bytes is refused as damaged.
    /// </summary>
    public static PkgFile Read(Stream input, int bufferSize = DefaultBufferSize, string name = "package", int maxBlockSize = DefaultMaxBlockSize)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBlockSize);
        maxBlockSize = Math.Min(maxBlockSize, Array.MaxLength);
        using var reader = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        var header = FileHeader.Read(reader);
        if (header.Magic != FileHeader.ExpectedMagic)
            throw new InvalidDataException("invalid magic header -> " + header.Magic);

        var blocks = ReadBlockTable(input, header);
        RequireTable(input, header.HashTablePosition, header.HashTableItemCount, HashTableItem.Size, "hash table");
        var hashToBlock = new Dictionary<ulong, ListedBlock>(header.HashTableItemCount);
        var hashes = new List<ulong>(header.HashTableItemCount);
        ReadHashTable(input, header, blocks, hashToBlock, hashes);
        return new PkgFile(input, new byte[bufferSize], hashToBlock, hashes, name, maxBlockSize);
    }

    private delegate void TableItemReader(ReadOnlySpan<byte> item, int number);

    public bool Exists(ulong hash) => mHashToBlock.ContainsKey(hash);

    /// <summary>A new in-memory stream at position 0 holding the block's bytes, or null when the hash is not listed.</summary>
    public MemoryStream? Read(ulong hash)
    {
        ObjectDisposedException.ThrowIf(mIsDisposed, this);
        if (!mHashToBlock.TryGetValue(hash, out var listed))
            return null;
        var block = listed.Block;
        if (block.Size < 0)
            throw Damaged(hash, $"declares the negative size {block.Size}");
        if (block.Size == 0)
            return new MemoryStream([], writable: true);
        if (block.Position < 0)
            throw Damaged(hash, $"lies at the negative position {block.Position}");
        var stream = mStream!;
        var stored = stream.Length - block.Position;
        if (stored <= 0)
            throw Short(hash, $"of {block.Size} bytes at {block.Position} starts past the end of the {stream.Length}-byte package");
        stream.Seek(block.Position, SeekOrigin.Begin);
        return block.IsCompressed ? Inflate(stream, hash, block.Size, stored) : CopyPlain(stream, hash, block.Size, stored);
    }

    public MemoryStream? Read(string path) => Read(XXHash64Helper.Hash(path));

    /// <summary>
    /// Copies the start of a listed block, at most <paramref name="destination"/>'s length, without an array of its
    /// own; the number of bytes copied, or -1 when the hash is not listed. Damage is reported as <see cref="Read(ulong)"/> does.
    /// </summary>
    internal int ReadPrefix(ulong hash, Span<byte> destination)
    {
        ObjectDisposedException.ThrowIf(mIsDisposed, this);
        if (!mHashToBlock.TryGetValue(hash, out var listed))
            return -1;
        var block = listed.Block;
        var stream = mStream!;
        if (block.IsCompressed || block.Size <= 0 || block.Position < 0 || block.Size > stream.Length - block.Position)
        {
            using var whole = Read(hash)!;
            return whole.Read(destination);
        }
        stream.Seek(block.Position, SeekOrigin.Begin);
        var count = Math.Min(block.Size, destination.Length);
        stream.ReadExactly(destination[..count]);
        return count;
    }

    public void Close()
    {
        if (mIsDisposed)
            return;
        mStream?.Dispose();
        mStream = null;
        mIsDisposed = true;
    }

    public void Dispose() => Close();

    private static BlockTableItem[] ReadBlockTable(Stream input, FileHeader header)
    {
        var itemSize = BlockTableItem.SizeFor(header.Version);
        RequireTable(input, header.BlockTablePosition, header.BlockTableItemCount, itemSize, "block table");
        var blocks = new BlockTableItem[header.BlockTableItemCount];
        if (blocks.Length == 0)
            return blocks;
        input.Seek(header.BlockTablePosition, SeekOrigin.Begin);
        ReadTable(input, blocks.Length, itemSize, (item, i) => blocks[i] = BlockTableItem.Read(item, header.Version));
        return blocks;
    }

    // A hash listed again keeps its first place in the order and takes the block of its last listing.
    private static void ReadHashTable(
        Stream input, FileHeader header, BlockTableItem[] blocks, Dictionary<ulong, ListedBlock> map, List<ulong> hashes)
    {
        if (header.HashTableItemCount == 0)
            return;
        input.Seek(header.HashTablePosition, SeekOrigin.Begin);
        ReadTable(input, header.HashTableItemCount, HashTableItem.Size, (bytes, _) =>
        {
            var item = HashTableItem.Read(bytes);
            if ((uint)item.BlockIndex >= (uint)blocks.Length)
                throw new InvalidDataException($"block index {item.BlockIndex} outside the block table of {blocks.Length} items");
            if (!map.ContainsKey(item.Hash))
                hashes.Add(item.Hash);
            map[item.Hash] = new ListedBlock(blocks[item.BlockIndex]);
        });
    }

    // Reads a table whose size the caller has checked, a pooled chunk of items at a time, handing each item's bytes on.
    private static void ReadTable(Stream input, int count, int itemSize, TableItemReader read)
    {
        var chunkItems = Math.Min(count, TableChunkItems);
        var chunk = ArrayPool<byte>.Shared.Rent(chunkItems * itemSize);
        try
        {
            for (var first = 0; first < count; first += chunkItems)
            {
                var items = Math.Min(chunkItems, count - first);
                var bytes = chunk.AsSpan(0, items * itemSize);
                input.ReadExactly(bytes);
                for (var i = 0; i < items; i++)
                    read(bytes.Slice(i * itemSize, itemSize), first + i);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    // Checks a table's count against the bytes that are there before anything is allocated for it.
    private static void RequireTable(Stream input, int position, int count, int itemSize, string table)
    {
        if (count < 0)
            throw new InvalidDataException($"{table} of negative item count {count}");
        if (count == 0)
            return;
        if (position < 0 || (long)count * itemSize > input.Length - position)
            throw new InvalidDataException($"{table} of {count} items at {position} does not fit in a package of {input.Length} bytes");
    }

    // The block's bytes go straight into one array of its declared size, in chunks of at most the copy buffer's
    // length, so reading a block never holds more than that array.
    private MemoryStream CopyPlain(Stream source, ulong hash, int size, long stored)
    {
        if (size > stored)
            throw Short(hash, $"of {size} bytes has only {stored} bytes stored");
        RequireCeiling(hash, size);
        var bytes = new byte[size];
        Fill(source, hash, bytes);
        return new MemoryStream(bytes, 0, size, writable: true, publiclyVisible: true);
    }

    private MemoryStream Inflate(Stream source, ulong hash, int size, long stored)
    {
        if (size > stored * MaxInflateRatio)
            throw Damaged(hash, $"claims {size} bytes, more than its {stored} stored bytes can inflate to");
        RequireCeiling(hash, size);
        var bytes = new byte[size];
        using (var inflater = new DeflateStream(source, CompressionMode.Decompress, leaveOpen: true))
        {
            try
            {
                Fill(inflater, hash, bytes);
            }
            catch (InvalidDataException e)
            {
                throw Damaged(hash, "holds corrupt compressed data", e);
            }
        }
        return new MemoryStream(bytes, 0, size, writable: true, publiclyVisible: true);
    }

    private void RequireCeiling(ulong hash, int size)
    {
        if (size > maxBlockSize)
            throw Damaged(hash, $"declares {size} bytes, more than the {maxBlockSize} bytes a block may hold");
    }

    private void Fill(Stream source, ulong hash, byte[] bytes)
    {
        for (var offset = 0; offset < bytes.Length;)
        {
            var read = source.Read(bytes, offset, Math.Min(bytes.Length - offset, mBuffer.Length));
            if (read == 0)
                throw Short(hash, $"ended {bytes.Length - offset} bytes short of its {bytes.Length} bytes");
            offset += read;
        }
    }

    private InvalidDataException Damaged(ulong hash, string problem, Exception? cause = null) =>
        new($"damaged archive entry {name}: block {hash:x16} {problem}", cause);

    private EndOfStreamException Short(ulong hash, string problem) =>
        new($"damaged archive entry {name}: block {hash:x16} {problem}");
}
