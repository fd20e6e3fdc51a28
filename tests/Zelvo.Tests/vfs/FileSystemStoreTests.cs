/*
 * Covers how objects and index pointers are read, written and checked across the persistent and
 * packed stores. Objects are named by the SHA-1 of their content, and a pointer file holds the 20
 * raw hash bytes of an index object. Reads try the persistent store first and then the packed one,
 * while writes go to the persistent store only. The tests plant sound, damaged or missing files
 * through the sandbox, call the file system and then compare the files and log lines left behind.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Vfs;

public sealed class FileSystemStoreTests : IDisposable
{
    private readonly VfsSandbox box = new();

    public void Dispose() => box.Dispose();

    [Fact]
    public void The_persistent_copy_wins_until_it_is_deleted()
    {
        var good = Encoding.UTF8.GetBytes("packed");
        var sha = box.Packed.PutObject(good);
        // Different content under the same hash makes visible which store answered. It is served
        // as it is, so a plain read compares neither the hash nor the 6 bytes the entry declares.
        box.Persistent.PutObject(sha, Encoding.UTF8.GetBytes("persistent"));
        box.Packed.PutIndex("i", new IndexBuilder().Add("f", sha, 6), withObjects: false);
        var fs = box.NewFileSystem();
        fs.Mount("i");

        Assert.Equal("persistent", fs.ReadAllText("f"));
        File.Delete(box.PersistentFile(StoreBuilder.ObjectKey(sha)));
        // The same mounted layer now returns the packed copy, so the choice of store is made for
        // each read and not fixed at mount.
        Assert.Equal("packed", fs.ReadAllText("f"));
    }

    /// <summary>
    /// An empty pointer counts as absent and is passed over in silence. A length just below or
    /// above 20 counts as damage and is logged, yet the caller gets null in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(19, true)]
    [InlineData(21, true)]
    public void Read_index_returns_null_for_bad_pointers_warning_only_when_damaged(int length, bool warns)
    {
        box.Persistent.PutPointer("i", new byte[length]);

        Assert.Null(box.NewFileSystem().ReadIndex("i"));

        var warnings = box.Log.At("Warning").ToList();
        Assert.Equal(warns, warnings.Count == 1);
        if (warns)
            Assert.StartsWith("[FileSystem]加载索引 i 失败，文件可能已损坏：System.ArgumentException: bytes", warnings[0]);
    }

    [Fact]
    public void Read_index_is_silent_for_a_missing_object_and_warns_for_a_damaged_one()
    {
        box.Persistent.PutPointer("missing", new byte[20]);
        // This object's hash matches its content, but the content does not start like a package.
        // The warning quotes its first three characters, "not".
        box.Persistent.PutPointer("damaged", box.Persistent.PutObject(Encoding.UTF8.GetBytes("not a package file at all")));
        box.Persistent.PutPointer("mixed", box.Packed.PutObject(new IndexBuilder().Add("f", "x").Build()));
        var fs = box.NewFileSystem();

        Assert.Null(fs.ReadIndex("missing"));
        Assert.Null(fs.ReadIndex("none"));
        Assert.Empty(box.Log.At("Warning"));
        Assert.Null(fs.ReadIndex("damaged"));
        var warning = Assert.Single(box.Log.At("Warning"));
        Assert.True(warning.Contains("invalid magic header -> not"), warning);
        // The pointer is persistent and its index object packed, so the two lookups are made
        // separately.
        Assert.NotNull(fs.ReadIndex("mixed")!.GetEntry("f"));
    }

    [Fact]
    public void Write_index_stores_the_object_and_the_pointer_and_keeps_an_existing_pointer_unless_overwriting()
    {
        var fs = box.NewFileSystem();
        var first = new IndexBuilder().Add("f", "one").Build();
        var second = new IndexBuilder().Add("f", "two").Build();

        var sha = fs.WriteIndex("v/1", new MemoryStream(first));
        var error = Assert.Throws<IOException>(() => fs.WriteIndex("v/1", new MemoryStream(second)));

        var pointerPath = box.PersistentFile(StoreBuilder.PointerKey("v/1"));
        Assert.Equal("index file already exists:" + pointerPath, error.Message);
        Assert.Equal(sha, File.ReadAllBytes(pointerPath));
        // The refusal comes before anything is stored, so the rejected index leaves no object
        // behind.
        Assert.False(File.Exists(box.PersistentFile(StoreBuilder.ObjectKey(SHA1.HashData(second)))));

        var replaced = fs.WriteIndex("v/1", new MemoryStream(second), overwrite: true);
        Assert.Equal(SHA1.HashData(second), replaced);
        Assert.Equal(replaced, File.ReadAllBytes(pointerPath));
        Assert.NotNull(fs.ReadIndex("v/1"));
        // Overwriting replaces only the pointer; the object of the former index remains.
        Assert.Equal(first, File.ReadAllBytes(box.PersistentFile(StoreBuilder.ObjectKey(sha))));
    }

    [Fact]
    public void Write_object_hashes_from_the_current_position_and_writes_only_when_absent()
    {
        var fs = box.NewFileSystem();
        var input = new MemoryStream(Encoding.UTF8.GetBytes("skip:content"));
        // Skips the five characters of "skip:", so only "content" is hashed and stored.
        input.Position = 5;
        var expected = SHA1.HashData(Encoding.UTF8.GetBytes("content"));

        Assert.Equal(expected, fs.WriteObject(input));
        var path = box.PersistentFile(StoreBuilder.ObjectKey(expected));
        var written = File.GetLastWriteTimeUtc(path);
        // Moves the file's time back a day, so that a rewrite would show as a newer time. The
        // position is set again because the first call read the stream to its end.
        File.SetLastWriteTimeUtc(path, written.AddDays(-1));
        input.Position = 5;
        Assert.Equal(expected, fs.WriteObject(input));

        Assert.Equal("content", File.ReadAllText(path));
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void Write_object_stores_an_object_that_only_the_package_store_holds()
    {
        var content = Encoding.UTF8.GetBytes("shipped");
        // The packed copy does not count as present for a write: the persistent store must receive
        // its own.
        var sha = box.Packed.PutObject(content);

        box.NewFileSystem().WriteObject(new MemoryStream(content));

        Assert.Equal(content, File.ReadAllBytes(box.PersistentFile(StoreBuilder.ObjectKey(sha))));
    }

    [Fact]
    public void An_interrupted_write_leaves_nothing_under_the_final_name_and_the_next_write_stores_it()
    {
        var content = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        var sha = SHA1.HashData(content);
        // The content is read twice, once to hash it and once to copy it. The limit of 201,000
        // bytes lets the first pass succeed and breaks the second after 1000 bytes.
        var input = new FailingStream(content, failAfter: content.Length + 1000);
        var fs = box.NewFileSystem();

        Assert.Throws<IOException>(() => fs.WriteObject(input));

        var path = box.PersistentFile(StoreBuilder.ObjectKey(sha));
        // Searches the whole persistent root, so a leftover partial file under another name would
        // be found too.
        Assert.Empty(Directory.EnumerateFiles(box.PersistentRoot, "*", SearchOption.AllDirectories));
        Assert.False(fs.CheckObject(sha));
        // The same stream serves again, which also requires that the failed write did not close
        // it.
        input.Failing = false;
        input.Position = 0;
        Assert.Equal(sha, fs.WriteObject(input));
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Fact]
    public void An_interrupted_index_write_leaves_no_pointer()
    {
        var index = new IndexBuilder().Add("f", "x").Build();
        var fs = box.NewFileSystem();

        // Fails ten bytes into the copy of the index object. The pointer may be written only once
        // that object is complete, otherwise it would name something that is not there.
        Assert.Throws<IOException>(() => fs.WriteIndex("i", new FailingStream(index, failAfter: index.Length + 10)));

        Assert.False(File.Exists(box.PersistentFile(StoreBuilder.PointerKey("i"))));
        Assert.Null(fs.ReadIndex("i"));
    }

    [Fact]
    public void Check_object_removes_a_broken_persistent_copy_and_then_finds_the_packed_one()
    {
        var content = Encoding.UTF8.GetBytes("good");
        var sha = box.Packed.PutObject(content);
        var broken = Encoding.UTF8.GetBytes("bad!");
        box.Persistent.PutObject(sha, broken);
        var fs = box.NewFileSystem();

        // Without removeBroken the check asks only whether a copy exists, so "bad!" passes under
        // the hash of "good".
        Assert.True(fs.CheckObject(sha));
        // Now the persistent copy is hashed and deleted on a mismatch. The call returns false
        // although a sound packed copy exists; only the next call gets as far as that one.
        Assert.False(fs.CheckObject(sha, removeBroken: true));

        var hashed = IndexFile.GetHashedPath(sha);
        Assert.Equal($"[FileSystem]移除已损坏的文件：{hashed} expected={Convert.ToHexString(sha)} actual={Convert.ToHexString(SHA1.HashData(broken))}",
            Assert.Single(box.Log.At("Warning")));
        Assert.False(File.Exists(box.PersistentFile(StoreBuilder.ObjectKey(sha))));
        Assert.True(fs.CheckObject(sha, removeBroken: true));
        Assert.False(fs.CheckObject(new byte[20]));
        Assert.Equal("bytes", Assert.Throws<ArgumentException>(() => fs.CheckObject(new byte[19])).Message);
    }

    [Fact]
    public void Check_of_an_entry_checks_its_object()
    {
        var sha = box.Persistent.PutObject(Encoding.UTF8.GetBytes("x"));
        var index = IndexFile.Read(new MemoryStream(new IndexBuilder().Add("here", sha, 1).Add("gone", new byte[20], 1).Build()));
        var fs = box.NewFileSystem();

        Assert.True(fs.Check(index.GetEntry("here")!, removeBroken: true));
        Assert.False(fs.Check(index.GetEntry("gone")!));
    }

    [Fact]
    public void Persistent_files_can_be_deleted_while_a_mounted_layer_holds_them_open()
    {
        var package = new PkgBuilder().Add("inner", "x").Build();
        var sha = box.Persistent.PutObject(package);
        box.Persistent.PutIndex("i", new IndexBuilder().Add("p.pkg", sha, (uint)package.Length, IndexEntryType.Pkg), withObjects: false);
        var fs = box.NewFileSystem();
        fs.Mount("i");
        // Two handles are open on the file at this point, one from the mount and one from this
        // stream. Both must have been opened in a way that allows deletion, which matters on
        // Windows.
        using var open = fs.Open("p.pkg")!;

        File.Delete(box.PersistentFile(StoreBuilder.ObjectKey(sha)));

        // Read through the package that the mount keeps open, since the file no longer has a name
        // on disk.
        Assert.Equal("x", fs.ReadAllText("inner"));
    }
}
