/*
 * Writes a package of 32 blocks to a temporary file, then times reading every block through the
 * package reader and directly from the file. Setup runs once for each value of Compressed and
 * opens the file twice, so the two readers keep separate stream positions. The direct path needs
 * to know where blocks lie, so Setup parses the block table beforehand and that cost stays outside
 * the timing. Both benchmarks return the number of bytes read, which keeps the work from being
 * optimised away.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Bench.Vfs;

/// <summary>
/// Reading 64 KB package blocks against the bare reads of the same ranges: plain blocks against file-stream reads,
/// compressed blocks against a raw inflater over the same bytes.
/// </summary>
public class PackageBlockBenchmarks
{
    private const int BlockCount = 32;
    private const int BlockSize = 64 * 1024;

    private TempDirectory temp = null!;
    private PkgFile package = null!;
    private FileStream raw = null!;
    private PkgFile.BlockTableItem[] blocks = [];

    [Params(false, true)]
    public bool Compressed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        temp = new TempDirectory();
        // The fixed seed gives the same content on every run and for both values of Compressed.
        var random = new Random(2);
        var builder = new PkgBuilder();
        var flags = Compressed ? PkgFile.BlockFlags.Compressed : PkgFile.BlockFlags.Plain;
        for (var i = 0; i < BlockCount; i++)
        {
            // Text-like content: compressible, but not trivially.
            var content = new byte[BlockSize];
            // Sixteen equally likely letters, 'a' to 'p', carry 4 bits per byte, so deflate can at
            // best roughly halve a block.
            for (var j = 0; j < content.Length; j++)
                content[j] = (byte)('a' + random.Next(16));
            builder.Add((ulong)i, content, flags);
        }
        var path = temp.Combine("blocks.pkg");
        File.WriteAllBytes(path, builder.Build());
        package = PkgFile.Read(File.OpenRead(path));
        raw = File.OpenRead(path);
        blocks = ReadBlockTable(path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        package.Close();
        // Closed before the temporary directory is disposed, since Windows does not delete a file
        // held open this way.
        raw.Dispose();
        temp.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = BlockCount)]
    public long BareReads()
    {
        long total = 0;
        foreach (var block in blocks)
        {
            // Seeking each time is required: the inflater reads ahead in its own buffer and can
            // leave the stream beyond the block's end.
            raw.Seek(block.Position, SeekOrigin.Begin);
            // Size is the length of the content after inflating, so it fits the buffer in both
            // cases.
            var bytes = new byte[block.Size];
            if (Compressed)
            {
                // Leaving the stream open matters because the following blocks and later
                // invocations read from it too.
                using var inflater = new DeflateStream(raw, CompressionMode.Decompress, leaveOpen: true);
                inflater.ReadExactly(bytes);
            }
            else
            {
                raw.ReadExactly(bytes);
            }
            total += bytes.Length;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = BlockCount)]
    public long PackageReads()
    {
        long total = 0;
        for (var i = 0; i < BlockCount; i++)
        {
            // Keys 0 to 31 are those given to the builder in Setup, so a block is expected for
            // each.
            using var block = package.Read((ulong)i)!;
            total += block.Length;
        }
        return total;
    }

    private static PkgFile.BlockTableItem[] ReadBlockTable(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        var header = PkgFile.FileHeader.Read(reader);
        reader.BaseStream.Seek(header.BlockTablePosition, SeekOrigin.Begin);
        // The item size depends on the format version, so the header has to be read first.
        var itemSize = PkgFile.BlockTableItem.SizeFor(header.Version);
        var table = reader.ReadBytes(header.BlockTableItemCount * itemSize);
        // Item i starts at i times the item size; each span runs on to the table's end and the
        // item is read from its front.
        return Enumerable.Range(0, header.BlockTableItemCount).Select(i => PkgFile.BlockTableItem.Read(table.AsSpan(i * itemSize), header.Version)).ToArray();
    }
}
