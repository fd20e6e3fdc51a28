/*
 * Checks the package reader against files assembled by PkgBuilder, both well formed and
 * deliberately broken. PkgFile.Read opens a package from a stream and validates its header and
 * tables, after which package.Read looks up a block by name or 64-bit hash and returns it as a
 * stream. The tests pin down which errors surface at opening and which wait until a block is read:
 * a bad magic, count or block index stops the opening, while a bad block size or missing block
 * data shows only when that block is requested.
 */
using System.Text;
using Zelvo.Fixtures;
using static Zelvo.PkgFile;

namespace Zelvo.Tests.Vfs;

public class PkgFileTests
{
    /// <summary>
    /// 14 ASCII characters repeated 40 times give 560 bytes, repetitive enough to compress well.
    /// </summary>
    private static readonly byte[] Content = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("hello package ", 40)));

    /// <summary>
    /// (BlockFlags)3 sets both low bits, a value passed by cast, and version 7 shows that a number
    /// above 2 is still read.
    /// </summary>
    [Theory]
    [InlineData(1, BlockFlags.Plain)]
    [InlineData(1, BlockFlags.Compressed)]
    [InlineData(1, (BlockFlags)3)]
    [InlineData(2, BlockFlags.Plain)]
    [InlineData(2, BlockFlags.Compressed)]
    [InlineData(2, (BlockFlags)3)]
    [InlineData(7, BlockFlags.Compressed)]
    public void Blocks_read_back_for_every_version_and_flag(byte version, BlockFlags flags)
    {
        var bytes = new PkgBuilder { Version = version }.Add("a.txt", Content, flags).Add("b.txt", "second", flags).Build();

        using var package = PkgFile.Read(new MemoryStream(bytes));

        using var a = package.Read("a.txt")!;
        // The returned stream must start at its beginning, since callers read it without seeking.
        Assert.Equal(0, a.Position);
        Assert.Equal(Content, a.ToArray());
        Assert.Equal("second", Encoding.UTF8.GetString(package.Read("b.txt")!.ToArray()));
    }

    [Fact]
    public void Version_1_items_have_no_flags_byte_even_when_the_next_bytes_look_like_flags()
    {
        // Block data 0x01... follows the 8-byte item directly; a reader taking a flags byte would misread the table.
        var builder = new PkgBuilder { Version = 1 };
        builder.Add(1UL, [0x01, 0x01, 0x01]);
        builder.Add(2UL, [0x01, 0x02]);

        using var package = PkgFile.Read(builder.BuildStream());

        Assert.Equal(new byte[] { 0x01, 0x01, 0x01 }, package.Read(1UL)!.ToArray());
        Assert.Equal(new byte[] { 0x01, 0x02 }, package.Read(2UL)!.ToArray());
    }

    /// <summary>
    /// Hash 5 is added with [1] and again with [3]: the lookup yields 3, yet 5 stays ahead of 9 in
    /// Hashes. Hashes 10 and 11 then point to one block, which both must deliver.
    /// </summary>
    [Fact]
    public void A_later_duplicate_hash_serves_its_block_but_keeps_the_first_position()
    {
        var builder = new PkgBuilder();
        builder.Add(5UL, [1]).Add(9UL, [2]).Add(5UL, [3]);
        var shared = builder.AddBlock([4]);
        builder.AddHash(10UL, shared).AddHash(11UL, shared);

        using var package = PkgFile.Read(builder.BuildStream());

        Assert.Equal(new ulong[] { 5, 9, 10, 11 }, package.Hashes);
        Assert.Equal(new byte[] { 3 }, package.Read(5UL)!.ToArray());
        Assert.Equal(package.Read(10UL)!.ToArray(), package.Read(11UL)!.ToArray());
    }

    [Fact]
    public void An_empty_package_lists_nothing_and_reads_null()
    {
        using var package = PkgFile.Read(new PkgBuilder().BuildStream());

        Assert.Empty(package.Hashes);
        Assert.False(package.Exists(0));
        Assert.Null(package.Read("anything"));
    }

    [Theory]
    [InlineData(BlockFlags.Plain)]
    [InlineData(BlockFlags.Compressed)]
    public void Size_bounds_the_delivered_bytes(BlockFlags flags)
    {
        var builder = new PkgBuilder();
        // The declared size wins over the stored data: 10 of the 560 bytes come back. A declared
        // size of 0 gives an empty stream, not the null that marks an unknown hash.
        builder.AddHash(1UL, builder.AddBlock(Content, flags, declaredSize: 10));
        builder.AddHash(2UL, builder.AddBlock(Content, flags, declaredSize: 0));

        using var package = PkgFile.Read(builder.BuildStream());

        Assert.Equal(Content[..10], package.Read(1UL)!.ToArray());
        Assert.Equal(0, package.Read(2UL)!.Length);
    }

    [Theory]
    [InlineData(BlockFlags.Plain)]
    [InlineData(BlockFlags.Compressed)]
    public void A_truncated_last_block_opens_but_fails_to_read_with_end_of_stream(BlockFlags flags)
    {
        // With the tables ahead of the block data, cutting 20 bytes off the end damages only the
        // last block. Opening therefore succeeds and block 1 stays readable.
        var bytes = new PkgBuilder { TablesFirst = true }.Add(1UL, [7]).Add(2UL, Content, flags).Build();

        using var package = PkgFile.Read(new MemoryStream(bytes[..^20]));

        Assert.Equal(new byte[] { 7 }, package.Read(1UL)!.ToArray());
        Assert.Throws<EndOfStreamException>(() => package.Read(2UL));
    }

    [Fact]
    public void A_plain_block_claiming_more_than_the_file_fails_before_allocating()
    {
        var builder = new PkgBuilder();
        // int.MaxValue exceeds the longest byte array .NET allows, so a reader that allocated
        // first would raise OutOfMemoryException and fail this test.
        builder.AddHash(1UL, builder.AddBlock([1, 2, 3], declaredSize: int.MaxValue));

        using var package = PkgFile.Read(builder.BuildStream());

        Assert.Throws<EndOfStreamException>(() => package.Read(1UL));
    }

    [Fact]
    public void A_negative_block_size_is_invalid_data_at_read()
    {
        var builder = new PkgBuilder();
        // A negative size is reported as invalid data, not as end of stream, and only once the
        // block is read.
        builder.AddHash(1UL, builder.AddBlock([1], declaredSize: -1));

        using var package = PkgFile.Read(builder.BuildStream());

        Assert.Throws<InvalidDataException>(() => package.Read(1UL));
    }

    [Fact]
    public void A_wrong_magic_names_what_was_read()
    {
        var error = Assert.Throws<InvalidDataException>(() => PkgFile.Read(new PkgBuilder { Magic = "PKX" }.BuildStream()));

        Assert.Equal("invalid magic header -> PKX", error.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_file_shorter_than_the_magic_ends_the_stream(int length)
    {
        // Slices of 0 and 2 bytes cannot hold the three-letter magic, so the error is end of
        // stream and not a wrong magic.
        Assert.Throws<EndOfStreamException>(() => PkgFile.Read(new MemoryStream(Encoding.ASCII.GetBytes("PKG")[..length])));
    }

    [Fact]
    public void A_block_index_past_the_block_table_fails_opening()
    {
        var builder = new PkgBuilder();
        // One block exists, so index 0 is the last valid one and index 1 is the first past the
        // table. This is caught at opening, before any lookup.
        builder.Add(1UL, [1]).AddHash(2UL, 1);

        Assert.Throws<InvalidDataException>(() => PkgFile.Read(builder.BuildStream()));
    }

    [Theory]
    [InlineData(8, -1)]
    [InlineData(16, -1)]
    [InlineData(8, int.MaxValue)]
    [InlineData(16, int.MaxValue)]
    [InlineData(4, int.MaxValue)]
    [InlineData(12, int.MaxValue)]
    public void Header_counts_and_positions_that_do_not_fit_the_file_fail_before_allocating(int offset, int value)
    {
        var bytes = new PkgBuilder().Add(1UL, [1]).Build();
        // Overwrites four header bytes of an otherwise valid package, so the patched value is the
        // sole cause of the failure.
        BitConverter.TryWriteBytes(bytes.AsSpan(offset), value);

        var error = Assert.ThrowsAny<Exception>(() => PkgFile.Read(new MemoryStream(bytes)));

        // Either exception type will do, because which check trips first depends on the field. An
        // OutOfMemoryException would mean that memory was requested before the value was checked.
        Assert.True(error is InvalidDataException or EndOfStreamException, error.ToString());
    }

    [Fact]
    public void Closing_disposes_the_stream_once_and_read_after_close_is_refused()
    {
        // The test keeps its own reference to the stream so that it can see, through CanRead, that
        // closing the package closed it too.
        var stream = new MemoryStream(new PkgBuilder().Add(1UL, [1]).Build());
        var package = PkgFile.Read(stream);

        package.Close();
        package.Dispose();

        Assert.False(stream.CanRead);
        // Exists still answers after closing because it needs no stream, whereas Read does and
        // throws.
        Assert.True(package.Exists(1UL));
        Assert.Throws<ObjectDisposedException>(() => package.Read(1UL));
    }

    [Fact]
    public void A_null_stream_is_refused()
    {
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => PkgFile.Read(null!)).ParamName);
    }
}
