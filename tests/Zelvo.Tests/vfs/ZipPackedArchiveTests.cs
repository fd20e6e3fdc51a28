using System.IO.Compression;
using System.Text;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Vfs;

public sealed class ZipPackedArchiveTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose()
    {
        StreamingAssetsHelper.UseArchive(null);
        temp.Dispose();
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression, 0)]
    [InlineData(CompressionLevel.Optimal, 0)]
    [InlineData(CompressionLevel.NoCompression, 18)]
    [InlineData(CompressionLevel.Fastest, 18)]
    // Comments that put the end record at the very start of the archive's last kilobyte, past it, and at the longest.
    [InlineData(CompressionLevel.Optimal, 995)]
    [InlineData(CompressionLevel.Optimal, 5000)]
    [InlineData(CompressionLevel.NoCompression, ushort.MaxValue)]
    public void Entries_read_back_whole_and_in_place_as_the_library_wrote_them(CompressionLevel level, int commentLength)
    {
        var comment = new string('c', commentLength);
        var contents = new Dictionary<string, byte[]>
        {
            ["assets/empty"] = [],
            ["assets/text"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("text 文本 ", 2000))),
            ["assets/random"] = RandomBytes(9000, seed: 1),
        };
        var path = WriteZip(contents, level, comment);

        using var archive = new ZipPackedArchive(path);

        Assert.Equal(contents.Keys, archive.EntryNames);
        foreach (var (name, content) in contents)
        {
            Assert.Equal(content, archive.Load(name));
            using var stream = archive.OpenInPlace(name);
            Assert.True(stream.CanSeek);
            Assert.Equal(content.Length, stream.Length);
            stream.Seek(content.Length / 2, SeekOrigin.Begin);
            var back = new byte[content.Length - content.Length / 2];
            stream.ReadExactly(back);
            Assert.Equal(content[(content.Length / 2)..], back);
            Assert.Equal(-1, stream.ReadByte());
            stream.Position = 0;
            Assert.Equal(content, ReadByBytes(stream));
        }
    }

    [Fact]
    public void A_stored_entry_read_in_place_has_a_file_of_its_own_that_outlives_the_archive()
    {
        var content = RandomBytes(20000, seed: 2);
        var path = WriteZip(new Dictionary<string, byte[]> { ["assets/pkg"] = content }, CompressionLevel.NoCompression, "");

        var archive = new ZipPackedArchive(path);
        var stream = archive.OpenInPlace("assets/pkg");
        // A MemoryStream would mean that the stored entry had been copied into memory instead of
        // being read from the file.
        Assert.IsNotType<MemoryStream>(stream);
        archive.Dispose();

        stream.Position = 100;
        var bytes = new byte[50];
        stream.ReadExactly(bytes);
        Assert.Equal(content[100..150], bytes);
        stream.Dispose();
        // The count reaches 0 only if the stream closes its own handle, as the archive was
        // disposed earlier.
        Assert.Equal(0, OpenFiles.Count(path));
    }

    [Fact]
    public void A_deflated_entry_that_claims_more_than_deflating_can_give_is_refused_before_allocating()
    {
        var path = WriteZip(new Dictionary<string, byte[]> { ["assets/a"] = RandomBytes(100, seed: 3) }, CompressionLevel.Optimal, "");
        var bytes = File.ReadAllBytes(path);
        // The last "PK\1\2" marks the central directory header of the only entry; the four bytes
        // at offset 24 hold its uncompressed size.
        var directory = bytes.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        // An array could still hold this many bytes, so a check on array length alone would not
        // refuse it. Deflate expands by about 1032 to 1 at most, far too little for some 100 bytes
        // to reach 2 GB.
        BitConverter.TryWriteBytes(bytes.AsSpan(directory + 24), int.MaxValue - 100);
        File.WriteAllBytes(path, bytes);

        using var archive = new ZipPackedArchive(path);

        Assert.Throws<InvalidDataException>(() => archive.Load("assets/a"));
    }

    [Fact]
    public void Damaged_archives_raise_only_invalid_data_or_end_of_stream_and_close_their_file()
    {
        var contents = new Dictionary<string, byte[]>
        {
            ["assets/stored"] = RandomBytes(3000, seed: 4),
            ["assets/text"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("deflated ", 300))),
        };
        var original = File.ReadAllBytes(WriteZip(contents, CompressionLevel.Optimal, "c"));
        // The fixed seed repeats the same damage on every run, so the round number in a failure
        // message is enough to reproduce it.
        var random = new Random(5);
        var path = temp.Combine("damaged.zip");
        for (var round = 0; round < 400; round++)
        {
            // Every fourth round cuts the file short, possibly to nothing; the others overwrite
            // one to three bytes in a clone, leaving the source array intact for later rounds.
            var damaged = round % 4 == 0 ? original[..random.Next(original.Length)] : (byte[])original.Clone();
            for (var flips = round % 4 == 0 ? 0 : random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(path, damaged);

            var failure = Record.Exception(() => ReadEverything(path));

            // No failure at all is also accepted, since an overwritten byte may not matter or may
            // get the value it already had.
            Assert.True(failure is null or InvalidDataException or EndOfStreamException, $"round {round}: {failure}");
            Assert.Equal(0, OpenFiles.Count(path));
        }
    }

    private static void ReadEverything(string path)
    {
        using var archive = new ZipPackedArchive(path);
        // Damage can change entry names, so repeated ones are read only once.
        foreach (var name in archive.EntryNames.Distinct())
        {
            archive.Load(name);
            using var stream = archive.OpenInPlace(name);
            // Copying the whole stream brings out errors that appear only while data is being
            // read.
            stream.CopyTo(Stream.Null);
        }
    }

    private static byte[] ReadByBytes(Stream stream)
    {
        var bytes = new List<byte>();
        // Reads one byte per call until -1, covering a different path from the block reads.
        for (var next = stream.ReadByte(); next >= 0; next = stream.ReadByte())
            bytes.Add((byte)next);
        return [.. bytes];
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private string WriteZip(Dictionary<string, byte[]> contents, CompressionLevel level, string comment)
    {
        var path = temp.Combine("base.apk");
        // The block closes the archive before the path is returned, because callers read the file
        // at once. Create mode refuses an existing file, so a test can call this only once.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            zip.Comment = comment;
            foreach (var (name, content) in contents)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(content);
            }
        }
        return path;
    }
}
