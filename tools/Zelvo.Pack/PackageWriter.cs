/*
 * Builds a package file in memory from path hashes and their contents. Callers queue files with
 * Add, then Build writes the blocks in that order, followed by the two tables, and fills in the
 * header last because it holds the tables' positions. The block table says where each block lies,
 * and the hash table leads from a path hash to its block.
 */
using System.IO.Compression;
using System.Text;
using Zelvo;

namespace Zelvo.Pack;

/// <summary>Writes a version-2 package file: header, blocks, block table, hash table. A block is deflated when that makes it smaller.</summary>
internal sealed class PackageWriter
{
    private const byte Version = 2;

    private readonly List<(ulong Hash, byte[] Content)> files = [];

    public void Add(ulong pathHash, byte[] content) => files.Add((pathHash, content));

    public byte[] Build()
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        // Reserves the header's bytes, so that block positions count from the start of the file.
        writer.Write(new byte[PkgFile.FileHeader.Size]);
        var blocks = new List<PkgFile.BlockTableItem>(files.Count);
        foreach (var (_, content) in files)
            blocks.Add(WriteBlock(writer, content));

        var header = new PkgFile.FileHeader
        {
            Magic = PkgFile.FileHeader.ExpectedMagic,
            Version = Version,
            BlockTablePosition = (int)output.Position,
            BlockTableItemCount = blocks.Count,
            HashTableItemCount = files.Count,
        };
        foreach (var block in blocks)
            block.Write(writer, Version);
        header.HashTablePosition = (int)output.Position;
        // Blocks were written in the order of files, so entry i belongs to block i.
        for (var i = 0; i < files.Count; i++)
            new PkgFile.HashTableItem { Hash = files[i].Hash, BlockIndex = i }.Write(writer);

        output.Position = 0;
        header.Write(writer);
        writer.Flush();
        return output.ToArray();
    }

    private static PkgFile.BlockTableItem WriteBlock(BinaryWriter writer, byte[] content)
    {
        var position = checked((int)writer.BaseStream.Position);
        var deflated = Deflate(content);
        // Content that deflating leaves equal or longer stays plain; empty content does too, as no
        // length is below 0.
        var compressed = deflated.Length < content.Length;
        writer.Write(compressed ? deflated : content);
        // Size is the length before deflating, even for a compressed block.
        return new PkgFile.BlockTableItem
        {
            Position = position,
            Size = content.Length,
            Flags = compressed ? PkgFile.BlockFlags.Compressed : PkgFile.BlockFlags.Plain,
        };
    }

    private static byte[] Deflate(byte[] content)
    {
        using var output = new MemoryStream();
        // Disposing the deflater writes its remaining data, so this must end before the output is
        // read.
        using (var deflater = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflater.Write(content);
        return output.ToArray();
    }
}
