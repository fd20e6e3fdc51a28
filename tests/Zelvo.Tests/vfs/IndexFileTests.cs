/*
 * Exercises the package index reader end to end: each test assembles index bytes with
 * IndexBuilder, passes them to IndexFile.Read as a stream or file, then inspects the result by
 * enumeration or through GetEntry. Entries carry a hash of their path, not its text, so expected
 * paths are computed with XXHash64Helper. ShaA and ShaB serve as two distinct content hashes
 * wherever a test needs equal or differing entries. The remaining tests cover hashed path
 * formatting, entry equality and Diff.
 */
using System.Security.Cryptography;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Vfs;

public class IndexFileTests
{
    private static readonly byte[] ShaA = SHA1.HashData("a"u8.ToArray());
    private static readonly byte[] ShaB = SHA1.HashData("b"u8.ToArray());

    [Fact]
    public void Entries_read_in_package_order_from_plain_and_compressed_blocks()
    {
        var bytes = new IndexBuilder()
            .Add("Lua/main.lua", ShaA, 10)
            .Add("ui.b", ShaB, 20, IndexEntryType.Pkg, compressed: true)
            .Build();

        var index = IndexFile.Read(new MemoryStream(bytes));

        Assert.Collection(index,
            e => Assert.Equal((XXHash64Helper.Hash("Lua/main.lua"), 10u, IndexEntryType.Plain), (e.Path, e.Size, e.Type)),
            e => Assert.Equal((XXHash64Helper.Hash("ui.b"), 20u, IndexEntryType.Pkg), (e.Path, e.Size, e.Type)));
        Assert.Equal(ShaB, index.GetEntry("ui.b")!.Hash);
        // Lookup hashes the name as given, so a change of case finds nothing.
        Assert.Null(index.GetEntry("UI.b"));
    }

    [Fact]
    public void Extra_bytes_in_a_block_are_ignored_and_a_short_block_ends_the_stream()
    {
        // The 30-byte block is longer than an entry needs; its first byte, 1, is read back as the
        // Pkg type.
        var record = new byte[30];
        record[0] = 1;
        var index = IndexFile.Read(new MemoryStream(new IndexBuilder().AddRaw("long", record).Build()));
        Assert.Equal(IndexEntryType.Pkg, index.GetEntry("long")!.Type);

        // Even 24 bytes are too few, so an entry takes at least 25; length 0 covers an empty
        // block.
        foreach (var length in new[] { 0, 10, 21, 24 })
        {
            var bytes = new IndexBuilder().AddRaw("short", new byte[length]).Build();
            Assert.Throws<EndOfStreamException>(() => IndexFile.Read(new MemoryStream(bytes)));
        }
    }

    [Fact]
    public void Reading_a_file_closes_it_and_a_missing_file_is_not_found()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("index");
        File.WriteAllBytes(path, new IndexBuilder().Add("x", ShaA, 1).Build());

        Assert.Single(IndexFile.Read(path));
        File.Delete(path);
        // ThrowsAny accepts subclasses, which matters because a missing file and a missing folder
        // raise different IOException types.
        Assert.ThrowsAny<IOException>(() => IndexFile.Read(path));
        Assert.ThrowsAny<IOException>(() => IndexFile.Read(dir.Combine("missing/index")));
    }

    [Fact]
    public void Hashed_path_is_two_digits_a_slash_and_thirty_eight_lower_case_digits()
    {
        // Two bytes plus eighteen make the 20 of a SHA-1: 0a becomes the folder, then 1b and 36 f
        // digits make the 38-digit name.
        var bytes = new byte[] { 0x0a, 0x1b }.Concat(Enumerable.Repeat((byte)0xff, 18)).ToArray();

        Assert.Equal("0a/1b" + new string('f', 36), IndexFile.GetHashedPath(bytes));
    }

    [Theory]
    [InlineData(19)]
    [InlineData(21)]
    [InlineData(0)]
    public void Hashed_path_of_a_wrong_length_is_an_argument_error(int length)
    {
        var error = Assert.Throws<ArgumentException>(() => IndexFile.GetHashedPath(new byte[length]));
        // For a wrong length the text "bytes" is the whole message, while for null it is the
        // parameter name.
        Assert.Equal("bytes", error.Message);
        Assert.Equal("bytes", Assert.Throws<ArgumentNullException>(() => IndexFile.GetHashedPath(null!)).ParamName);
    }

    [Fact]
    public void Entries_are_equal_by_content_and_hash_codes_agree()
    {
        // ToArray gives "two" its own copy of the hash, so comparing array references would fail
        // here. The paths differ as well, which shows that Path takes no part in equality.
        var index = IndexFile.Read(new MemoryStream(new IndexBuilder()
            .Add("one", ShaA, 5).Add("two", ShaA.ToArray(), 5).Add("three", ShaA, 6).Build()));
        var (one, two, three) = (index.GetEntry("one")!, index.GetEntry("two")!, index.GetEntry("three")!);

        Assert.Equal(one, two);
        Assert.Equal(one.GetHashCode(), two.GetHashCode());
        Assert.NotEqual(one, three);
        Assert.False(one.Equals(null));
        Assert.Single(new HashSet<IndexEntry> { one, two });
    }

    [Fact]
    public void Diff_lists_changed_entries_only()
    {
        var old = IndexFile.Read(new MemoryStream(new IndexBuilder().Add("same", ShaA, 1).Add("changed", ShaA, 1).Build()));
        var next = IndexFile.Read(new MemoryStream(new IndexBuilder()
            .Add("same", ShaA, 1).Add("changed", ShaB, 1).Add("added", ShaB, 1).Build()));

        Assert.Empty(IndexFile.Diff(next, next));
        // The argument order matters: the newer index comes first. "added" exists only there and
        // is still left out, so a caller cannot learn of new entries from Diff.
        Assert.Equal(XXHash64Helper.Hash("changed"), Assert.Single(IndexFile.Diff(next, old)).Path);
    }

    [Fact]
    public void An_empty_index_has_no_entries()
    {
        var index = IndexFile.Read(new MemoryStream(new IndexBuilder().Build()));

        Assert.Empty(index);
        Assert.Null(index.GetEntry(""));
    }
}
