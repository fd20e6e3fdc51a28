using System.IO.Compression;
using System.Text;
using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>Builds package files in memory with the package records' own writers, including damaged ones.</summary>
public sealed class PkgBuilder
{
    private readonly List<(byte[] Stored, PkgFile.BlockTableItem Item)> blocks = [];
    private readonly List<PkgFile.HashTableItem> hashes = [];

    public byte Version { get; init; } = 2;

    public string Magic { get; init; } = PkgFile.FileHeader.ExpectedMagic;

    /// <summary>Writes both tables before the block data, so the last block ends the file.</summary>
    public bool TablesFirst { get; init; }

    /// <summary>Adds a block; bit 0 of <paramref name="flags"/> deflates it. <paramref name="declaredSize"/> overrides the size the item claims.</summary>
    public int AddBlock(byte[] content, PkgFile.BlockFlags flags = PkgFile.BlockFlags.Plain, int? declaredSize = null)
    {
        var compressed = Version > 1 && ((byte)flags & 1) != 0;
        var stored = compressed ? Deflate(content) : content;
        blocks.Add((stored, new PkgFile.BlockTableItem { Size = declaredSize ?? content.Length, Flags = flags }));
        return blocks.Count - 1;
    }

    public PkgBuilder AddHash(ulong hash, int blockIndex)
    {
        hashes.Add(new PkgFile.HashTableItem { Hash = hash, BlockIndex = blockIndex });
        return this;
    }

    public PkgBuilder Add(ulong hash, byte[] content, PkgFile.BlockFlags flags = PkgFile.BlockFlags.Plain) =>
        AddHash(hash, AddBlock(content, flags));

    public PkgBuilder Add(string path, byte[] content, PkgFile.BlockFlags flags = PkgFile.BlockFlags.Plain) =>
        Add(XXHash64Helper.Hash(path), content, flags);

    public PkgBuilder Add(string path, string text, PkgFile.BlockFlags flags = PkgFile.BlockFlags.Plain) =>
        Add(path, Encoding.UTF8.GetBytes(text), flags);

    public byte[] Build()
    {
        var blockItemSize = PkgFile.BlockTableItem.SizeFor(Version);
        var tablesSize = blocks.Count * blockItemSize + hashes.Count * PkgFile.HashTableItem.Size;
        var position = PkgFile.FileHeader.Size + (TablesFirst ? tablesSize : 0);
        var items = new PkgFile.BlockTableItem[blocks.Count];
        for (var i = 0; i < blocks.Count; i++)
        {
            items[i] = blocks[i].Item with { Position = position };
            position += blocks[i].Stored.Length;
        }

        var blockTablePosition = TablesFirst ? PkgFile.FileHeader.Size : position;
        var header = new PkgFile.FileHeader
        {
            Magic = Magic,
            Version = Version,
            BlockTablePosition = blockTablePosition,
            BlockTableItemCount = items.Length,
            HashTablePosition = blockTablePosition + items.Length * blockItemSize,
            HashTableItemCount = hashes.Count,
        };

        using var output = new MemoryStream();
        using (var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            header.Write(writer);
            if (TablesFirst)
                WriteTables(writer, items);
            foreach (var block in blocks)
                writer.Write(block.Stored);
            if (!TablesFirst)
                WriteTables(writer, items);
        }
        return output.ToArray();
    }

    public MemoryStream BuildStream() => new(Build(), writable: false);

    /// <summary>
    /// A package of about <paramref name="storedBytes"/> bytes whose one compressed block, at path hash 1, claims
    /// <paramref name="declaredSize"/> bytes; its stored bytes are deflated noise that inflates to no more than they hold.
    /// </summary>
    public static byte[] ClaimingBomb(int storedBytes, int declaredSize)
    {
        var noise = new byte[storedBytes];
        new Random(24).NextBytes(noise);
        var builder = new PkgBuilder();
        builder.AddHash(1UL, builder.AddBlock(noise, PkgFile.BlockFlags.Compressed, declaredSize));
        return builder.Build();
    }

    /// <summary>
    /// A package whose one compressed block, at path hash 1, claims <paramref name="declaredSize"/> bytes but holds a
    /// deflate stream of <paramref name="inflatedSize"/> zero bytes.
    /// </summary>
    public static byte[] InflationBomb(int declaredSize, int inflatedSize)
    {
        var builder = new PkgBuilder();
        builder.AddHash(1UL, builder.AddBlock(new byte[inflatedSize], PkgFile.BlockFlags.Compressed, declaredSize));
        return builder.Build();
    }

    /// <summary>
    /// A package whose one compressed block, at path hash 1, declares and inflates to <paramref name="size"/> zero
    /// bytes; the zeros are deflated a megabyte at a time, so building it holds no array of that size.
    /// </summary>
    public static byte[] ZeroBlock(int size)
    {
        using var deflated = new MemoryStream();
        using (var deflater = new DeflateStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var left = size; left > 0; left -= zeros.Length)
                deflater.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        var builder = new PkgBuilder();
        builder.blocks.Add((deflated.ToArray(), new PkgFile.BlockTableItem { Size = size, Flags = PkgFile.BlockFlags.Compressed }));
        return builder.AddHash(1UL, 0).Build();
    }

    public static byte[] Deflate(byte[] content)
    {
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflater.Write(content);
        return output.ToArray();
    }

    private void WriteTables(BinaryWriter writer, PkgFile.BlockTableItem[] items)
    {
        foreach (var item in items)
            item.Write(writer, Version);
        foreach (var hash in hashes)
            hash.Write(writer);
    }
}
