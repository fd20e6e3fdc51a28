/*
 * Feeds spoiled or oddly declared bytes to the PkgFile and IndexFile readers and checks how they
 * fail and how much memory they take. One theory spoils well-formed files at random: Package or
 * Index builds the original, Mutate alters a copy and ReadEverything walks the result. The other
 * tests build a package with one block under hash 1 and read that block. Where memory is checked,
 * it is the difference between two readings of a per-thread counter, so the read has to happen on
 * the test's own thread between them.
 */
using System.Text;
using Zelvo.Fixtures;
using static Zelvo.PkgFile;

namespace Zelvo.Tests.Vfs;

/// <summary>Damaged packages and indexes: only the two damage exceptions, and no allocation beyond what is stored.</summary>
public class DamagedPackageTests
{
    private const int Mutations = 400;
    /// <summary>
    /// 16 MiB leaves ample room for files of a few kilobytes, yet lies far below the 1 &lt;&lt; 30
    /// and int.MaxValue that Mutate plants as sizes.
    /// </summary>
    private const long AllocationBound = 16 << 20;

    private static readonly byte[] Text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("damaged content ", 300)));

    public static TheoryData<string> Sources => ["package", "index"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void Mutated_files_fail_only_with_invalid_data_or_end_of_stream(string source)
    {
        var original = source == "package" ? Package() : Index();
        // The seed depends only on the source name (7 * 7919 for package, 5 * 7919 for index), so
        // a reported mutation number leads to the same bytes on a rerun.
        var random = new Random(source.Length * 7919);
        for (var i = 0; i < Mutations; i++)
        {
            var mutated = Mutate(original, random);
            // Taken after Mutate, so that its copy does not count against the reader.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var error = Record.Exception(() => ReadEverything(source, mutated));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(error is null or InvalidDataException or EndOfStreamException, $"mutation {i}: {error}");
            Assert.True(allocated < AllocationBound, $"mutation {i} allocated {allocated} bytes for a {mutated.Length}-byte file");
        }
    }

    [Theory]
    [InlineData(1 << 20, 1 << 30)]
    [InlineData(1 << 20, int.MaxValue)]
    [InlineData(1 << 10, 1 << 30)]
    public void A_block_claiming_more_than_it_holds_fails_without_allocating_the_claim(int storedBytes, int declaredSize)
    {
        var bomb = PkgBuilder.ClaimingBomb(storedBytes, declaredSize);
        using var package = PkgFile.Read(new MemoryStream(bomb));
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Record.Exception(() => package.Read(1UL));

        Assert.True(error is InvalidDataException or EndOfStreamException, error?.ToString());
        // The bound follows the stored bytes: 8 MiB + 2 MiB for the first two cases, 8 KiB + 2 MiB
        // for the last. A buffer that grows with the data fits, one of the declared size does not.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8L * storedBytes + (2 << 20));
    }

    [Fact]
    public void Inflation_stops_at_the_declared_size()
    {
        // Inflating everything and trimming to 4096 afterwards would give the right length but
        // break the 1 MiB bound below.
        var bomb = PkgBuilder.InflationBomb(declaredSize: 4096, inflatedSize: 256 << 20);
        using var package = PkgFile.Read(new MemoryStream(bomb));
        var before = GC.GetAllocatedBytesForCurrentThread();

        using var block = package.Read(1UL)!;

        Assert.Equal(4096, block.Length);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void A_block_above_the_ceiling_is_refused_as_damaged_naming_the_file()
    {
        var bomb = PkgBuilder.ZeroBlock(1 << 30);
        using var package = PkgFile.Read(new MemoryStream(bomb), name: "vkd/objects/ab/bomb");
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => package.Read(1UL));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.StartsWith("damaged archive entry vkd/objects/ab/bomb: block 0000000000000001 declares 1073741824 bytes", error.Message);
    }

    [Fact]
    public void A_block_within_a_raised_ceiling_takes_its_declared_size_and_no_more()
    {
        const int size = 1 << 30;
        var bomb = PkgBuilder.ZeroBlock(size);
        // The ceiling is inclusive: a block of exactly maxBlockSize bytes is still read.
        using var package = PkgFile.Read(new MemoryStream(bomb), maxBlockSize: size);
        var before = GC.GetAllocatedBytesForCurrentThread();

        using var block = package.Read(1UL)!;

        Assert.Equal(size, block.Length);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < size + (1L << 20));
    }

    [Fact]
    public void Corrupt_compressed_data_is_reported_as_a_damaged_entry()
    {
        var bytes = new PkgBuilder().Add(1UL, Text, BlockFlags.Compressed).Build();
        // Spoils the block's stored data, which begins right after the header, and leaves the
        // header itself intact so that opening still succeeds.
        bytes.AsSpan(PkgFile.FileHeader.Size, 40).Fill(0xFF);
        using var package = PkgFile.Read(new MemoryStream(bytes), name: "vkd/objects/cd/broken");

        var error = Assert.Throws<InvalidDataException>(() => package.Read(1UL));

        Assert.StartsWith("damaged archive entry vkd/objects/cd/broken: block 0000000000000001 holds corrupt compressed data", error.Message);
    }

    [Theory]
    [InlineData(BlockFlags.Plain, 0)]
    [InlineData(BlockFlags.Compressed, 0)]
    [InlineData(BlockFlags.Plain, int.MaxValue)]
    [InlineData(BlockFlags.Compressed, int.MaxValue)]
    [InlineData(BlockFlags.Plain, -5)]
    public void An_empty_block_reads_empty_wherever_it_points(BlockFlags flags, int position)
    {
        var bytes = new PkgBuilder().Add(1UL, [], flags).Build();
        // The header holds the block table's offset at byte 12, and the table's first int is the
        // block's position. Overwriting it with int.MaxValue or -5 points outside the file, which
        // must not matter when there is nothing to read.
        var blockTable = BitConverter.ToInt32(bytes, 12);
        BitConverter.TryWriteBytes(bytes.AsSpan(blockTable), position);

        using var package = PkgFile.Read(new MemoryStream(bytes));

        Assert.Equal(0, package.Read(1UL)!.Length);
    }

    private static byte[] Package() => new PkgBuilder()
        .Add("plain.txt", Text)
        .Add("packed.txt", Text, BlockFlags.Compressed)
        .Add("small.txt", "small", BlockFlags.Compressed)
        .Build();

    private static byte[] Index() => new IndexBuilder()
        .Add("a.lua", "return 1")
        .Add("b.json", Text)
        .Add("c.bin", new byte[20], 77, IndexEntryType.Plain, compressed: true)
        .Build();

    /// <summary>
    /// Goes through entries and blocks as well, since damage may surface only there and not on
    /// opening. A null block counts as no failure.
    /// </summary>
    private static void ReadEverything(string source, byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        if (source == "index")
        {
            foreach (var entry in IndexFile.Read(stream))
                _ = entry.HashedPath;
            return;
        }
        using var package = PkgFile.Read(stream);
        foreach (var hash in package.Hashes)
            package.Read(hash)?.Dispose();
    }

    // One to four changes: a flipped byte, a little-endian int set to a telling value, or a cut.
    private static byte[] Mutate(byte[] original, Random random)
    {
        int[] telling = [0, -1, 1, int.MaxValue, int.MinValue, original.Length, original.Length - 1, 1 << 30];
        var bytes = (byte[])original.Clone();
        for (var changes = random.Next(1, 5); changes > 0; changes--)
        {
            switch (random.Next(3))
            {
                case 0:
                    // XOR with 1 to 255 is sure to change the byte; 0 would not.
                    bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    break;
                case 1:
                    var at = random.Next(bytes.Length - 4);
                    BitConverter.TryWriteBytes(bytes.AsSpan(at), telling[random.Next(telling.Length)]);
                    break;
                default:
                    bytes = bytes[..random.Next(bytes.Length)];
                    // A cut may leave anything down to zero bytes. Further changes need a byte to
                    // flip and four bytes to overwrite, so mutation ends here when fewer than 8
                    // remain.
                    if (bytes.Length < 8)
                        return bytes;
                    break;
            }
        }
        return bytes;
    }
}
