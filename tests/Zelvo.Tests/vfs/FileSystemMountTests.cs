/*
 * Exercises mounting: how a name leads through a pointer and an index object to a layer, how
 * layers cover one another, and which names and settings are refused. A test fills the sandbox's
 * persistent and packed stores, creates the file system, mounts indexes by name and reads files
 * back through it. Later mounts are searched first, and a package entry adds the files inside it
 * to its layer. Passing withObjects: false stores an index without its entries' objects, which is
 * how a test controls what is missing.
 */
using System.Text;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Vfs;

public sealed class FileSystemMountTests : IDisposable
{
    private readonly VfsSandbox box = new();

    public void Dispose() => box.Dispose();

    [Fact]
    public void A_mounted_index_serves_its_files_from_either_store()
    {
        box.Persistent.PutIndex("v1", new IndexBuilder().Add("Lua/main.lua", "print('hi')"));
        // The same index name exists in both stores. The persistent pointer decides, so this index
        // is not mounted and "ignored" stays unknown.
        box.Packed.PutIndex("v1", new IndexBuilder().Add("ignored", "x"));
        // The leading mark encodes to three bytes. ReadAllText drops it, while ReadAllBytes
        // returns the stored bytes unchanged.
        var packedOnly = Encoding.UTF8.GetBytes("\uFEFFpacked text");
        var sha = box.Packed.PutObject(packedOnly);
        box.Packed.PutIndex("base", new IndexBuilder().Add("data.txt", sha, (uint)packedOnly.Length), withObjects: false);
        var fs = box.NewFileSystem();

        fs.Mount("v1");
        fs.Mount("base");

        Assert.Equal("print('hi')", fs.ReadAllText("Lua/main.lua"));
        Assert.Equal("packed text", fs.ReadAllText("data.txt"));
        Assert.Equal(packedOnly, fs.ReadAllBytes("data.txt"));
        Assert.False(fs.Exists("ignored"));
        Assert.Null(fs.Open("missing"));
        Assert.Null(fs.ReadAllBytes("missing"));
        Assert.Equal(["[FileSystem]挂载索引： v1", "[FileSystem]挂载索引： base"], box.Log.At("Info").Where(l => l.Contains("挂载")));
    }

    [Fact]
    public void Newer_layers_win_and_an_unmount_uncovers_the_older_one()
    {
        box.Persistent.PutIndex("old", new IndexBuilder().Add("a.txt", "old a").Add("b.txt", "old b"));
        // The newer b.txt exists only inside a package, so the reads below show that packaged
        // files cover older plain ones, and that the package can still be read under its own name.
        var package = new PkgBuilder().Add("b.txt", "packed b", PkgFile.BlockFlags.Compressed).Build();
        box.Persistent.PutIndex("new", new IndexBuilder().Add("a.txt", "new a").Add("bundle.pkg", package, IndexEntryType.Pkg));
        var fs = box.NewFileSystem();

        fs.Mount("old");
        fs.Mount("new");

        Assert.Equal("new a", fs.ReadAllText("a.txt"));
        Assert.Equal("packed b", fs.ReadAllText("b.txt"));
        Assert.Equal(package, fs.ReadAllBytes("bundle.pkg"));
        fs.Unmount("new");
        Assert.Equal("old a", fs.ReadAllText("a.txt"));
        Assert.Equal("old b", fs.ReadAllText("b.txt"));
        Assert.False(fs.Exists("bundle.pkg"));
    }

    [Fact]
    public void An_entry_whose_object_is_gone_logs_and_falls_through_to_older_layers()
    {
        box.Persistent.PutIndex("old", new IndexBuilder().Add("a.txt", "old a"));
        var lost = Encoding.UTF8.GetBytes("lost");
        // The entry names the hash of content that is not stored. Mounting without check accepts
        // this, so the gap shows only when the file is read.
        var index = new IndexBuilder().Add("a.txt", System.Security.Cryptography.SHA1.HashData(lost), 4);
        box.Persistent.PutIndex("new", index, withObjects: false);
        var fs = box.NewFileSystem();
        fs.Mount("old");
        fs.Mount("new");

        Assert.True(fs.Exists("a.txt"));
        // The newer layer has the entry but no stream for it, so it logs one error and the search
        // moves on to the older layer.
        Assert.Equal("old a", fs.ReadAllText("a.txt"));
        var line = Assert.Single(box.Log.At("Error"), l => l.StartsWith("[IndexLayer]", StringComparison.Ordinal));
        Assert.Equal($"[IndexLayer]文件系统异常 {XXHash64Helper.Hash("a.txt"):x}索引项存在但文件流不存在", line);
    }

    [Fact]
    public void Mounting_a_mounted_name_does_nothing_and_a_remount_becomes_newest()
    {
        box.Persistent.PutIndex("a", new IndexBuilder().Add("f", "from a"));
        box.Persistent.PutIndex("b", new IndexBuilder().Add("f", "from b"));
        var fs = box.NewFileSystem();
        fs.Mount("a");
        fs.Mount("b");
        // Three bytes are no valid pointer, so if the next Mount read it again, it would throw.
        // Passing without an error shows that the name is recognised first.
        box.Persistent.PutPointer("a", new byte[3]);

        fs.Mount("a", check: true);
        // The repeated mount did not move "a" to the front; that takes an unmount followed by a
        // mount, as below.
        Assert.Equal("from b", fs.ReadAllText("f"));

        box.Persistent.PutIndex("a", new IndexBuilder().Add("f", "from a"));
        fs.Unmount("a");
        fs.Mount("a");
        Assert.Equal("from a", fs.ReadAllText("f"));
        // The mounts of a and b and the remount of a are logged, the skipped one is not.
        Assert.Equal(3, box.Log.At("Info").Count(l => l.StartsWith("[FileSystem]挂载索引", StringComparison.Ordinal)));
    }

    public static TheoryData<string, bool, bool, bool> CheckCases() => new()
    {
        // store of a plain entry's object, check, package entry present, mounts
        { "neither", false, true, true },
        { "neither", true, true, false },
        { "packed", true, true, true },
        { "persistent", true, true, true },
        { "persistent", false, false, false },
        { "persistent", true, false, false },
    };

    [Theory]
    [MemberData(nameof(CheckCases))]
    public void Check_requires_plain_objects_and_package_objects_are_always_required(string store, bool check, bool packagePresent, bool mounts)
    {
        var plain = Encoding.UTF8.GetBytes("plain");
        var package = new PkgBuilder().Add("inner", "x").Build();
        // Without a store only the hash is computed, so the index names an object that neither
        // store holds.
        var sha = store switch
        {
            "packed" => box.Packed.PutObject(plain),
            "persistent" => box.Persistent.PutObject(plain),
            _ => System.Security.Cryptography.SHA1.HashData(plain),
        };
        var packageSha = packagePresent ? box.Persistent.PutObject(package) : System.Security.Cryptography.SHA1.HashData(package);
        var index = new IndexBuilder().Add("p.pkg", packageSha, (uint)package.Length, IndexEntryType.Pkg).Add("plain", sha, 5);
        box.Persistent.PutIndex("i", index, withObjects: false);
        var fs = box.NewFileSystem();

        var error = Record.Exception(() => fs.Mount("i", check));

        Assert.Equal(mounts, error is null);
        Assert.Equal(mounts, fs.Exists("plain"));
        if (!mounts)
        {
            // No failing row lacks both objects, so the missing one is known: with the package
            // present it must be the plain entry, otherwise the package. The two cases differ in
            // the word "pkg" or "entry" in the message.
            var hashed = IndexFile.GetHashedPath(packagePresent ? sha : packageSha);
            var expected = packagePresent ? $"entry '{hashed}' in index file 'i' not exists" : $"pkg '{hashed}' in index file 'i' not exists";
            Assert.Equal(expected, Assert.IsType<IOException>(error).Message);
        }
    }

    [Fact]
    public void A_failed_mount_closes_the_packages_it_opened()
    {
        var package = new PkgBuilder().Add("inner", "x").Build();
        var packageSha = box.Persistent.PutObject(package);
        // The first package can be opened, the second names an object that is not stored. The
        // mount fails as a whole and must give back the handle it already took.
        var index = new IndexBuilder()
            .Add("p.pkg", packageSha, (uint)package.Length, IndexEntryType.Pkg)
            .Add("broken.pkg", System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes("n")), 1, IndexEntryType.Pkg);
        box.Persistent.PutIndex("i", index, withObjects: false);
        var packagePath = box.PersistentFile(StoreBuilder.ObjectKey(packageSha));
        var fs = box.NewFileSystem();

        Assert.Throws<IOException>(() => fs.Mount("i"));

        Assert.Equal(0, OpenFiles.Count(packagePath));
        Assert.False(fs.Exists("inner"));
    }

    [Fact]
    public void Mounted_packages_stay_open_until_unmount_all_closes_them_oldest_first()
    {
        var paths = new List<string>();
        foreach (var name in new[] { "one", "two", "three" })
        {
            var package = new PkgBuilder().Add(name, name).Build();
            var sha = box.Persistent.PutObject(package);
            paths.Add(box.PersistentFile(StoreBuilder.ObjectKey(sha)));
            box.Persistent.PutIndex(name, new IndexBuilder().Add(name + ".pkg", sha, (uint)package.Length, IndexEntryType.Pkg), withObjects: false);
        }
        var fs = box.NewFileSystem();
        foreach (var name in new[] { "one", "two", "three" })
            fs.Mount(name);

        Assert.Equal("two", fs.ReadAllText("two"));
        // One open handle per package comes from the mount itself. Since a file was read just
        // before, the count also shows that the read left no further handle behind.
        Assert.All(paths, p => Assert.Equal(1, OpenFiles.Count(p)));
        fs.UnmountAll();

        Assert.All(paths, p => Assert.Equal(0, OpenFiles.Count(p)));
        // The log order stands for the closing order, which is the order of mounting and not its
        // reverse.
        Assert.Equal(["[FileSystem]卸载索引：one", "[FileSystem]卸载索引：two", "[FileSystem]卸载索引：three"],
            box.Log.At("Info").Where(l => l.Contains("卸载")));
        Assert.False(fs.Exists("one"));
    }

    [Fact]
    public void Mount_errors_name_what_is_missing_and_leave_the_layers_as_they_were()
    {
        box.Persistent.PutIndex("good", new IndexBuilder().Add("f", "good"));
        // A pointer of proper length whose index object is in neither store, as opposed to
        // "short", which is one byte below the 20 of a SHA-1.
        box.Persistent.PutPointer("dangling", new byte[20]);
        box.Persistent.PutPointer("short", new byte[19]);
        var fs = box.NewFileSystem();
        fs.Mount("good");

        Assert.Equal("index file not found:nothing", Assert.Throws<IOException>(() => fs.Mount("nothing")).Message);
        Assert.Equal("index ref not found:dangling", Assert.Throws<IOException>(() => fs.Mount("dangling")).Message);
        // The exception's whole message is the bare word, so it was passed as the message; a
        // parameter name would have added text around it.
        Assert.Equal("bytes", Assert.Throws<ArgumentException>(() => fs.Mount("short")).Message);
        Assert.Equal("indexName", Assert.Throws<ArgumentException>(() => fs.Mount("")).Message);
        Assert.Equal("good", fs.ReadAllText("f"));
        // Unmounting a name that is not mounted does nothing and must not throw.
        fs.Unmount("nothing");
    }

    /// <summary>
    /// The rows cover a parent step, a rooted path, an empty segment, a backslash, a colon, a dot
    /// segment and a control character.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a\\b")]
    [InlineData("c:x")]
    [InlineData("a/./b")]
    [InlineData("bell\u0007")]
    public void Unsafe_index_names_are_refused_before_any_file_is_touched(string name)
    {
        var fs = box.NewFileSystem();

        Assert.Throws<ArgumentException>(() => fs.Mount(name));
        Assert.Throws<ArgumentException>(() => fs.ReadIndex(name));
        Assert.Throws<ArgumentException>(() => fs.WriteIndex(name, new MemoryStream([1])));
        Assert.Throws<ArgumentException>(() => fs.GetWorker("indexes/" + name));
        // Only files are looked for, so folders made when the file system was created do not
        // disturb the check.
        Assert.Empty(Directory.EnumerateFiles(box.PersistentRoot, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Index_names_may_name_sub_folders()
    {
        box.Persistent.PutIndex("android/v2", new IndexBuilder().Add("f", "nested"));
        var fs = box.NewFileSystem();

        fs.Mount("android/v2");

        Assert.Equal("nested", fs.ReadAllText("f"));
    }

    [Theory]
    [InlineData("..", "indexes")]
    [InlineData("vkd", "")]
    [InlineData("vkd", ".")]
    [InlineData("a/b", "indexes")]
    public void Unsafe_settings_are_refused_where_they_become_paths(string prefix, string category)
    {
        // The setters accept bad values; the check takes place in the FileSystem constructor.
        // Prefix and category must each be a single, real folder name, which is why "a/b" is
        // refused as well.
        var setting = box.NewSetting();
        setting.Prefix = prefix;
        setting.CategoryIndexes = category;

        Assert.Throws<ArgumentException>(() => new FileSystem(setting));
    }

    [Fact]
    public void Workers_are_created_once_per_path_even_from_many_threads()
    {
        var fs = box.NewFileSystem();
        var path = "objects/" + IndexFile.GetHashedPath(new byte[20]);

        // Sixteen concurrent requests for one path must end with one shared instance. Two workers
        // for the same file would fail the Same check.
        var workers = Enumerable.Range(0, 16).AsParallel().Select(_ => fs.GetWorker(path)).ToArray();

        Assert.All(workers, w => Assert.Same(workers[0], w));
        Assert.Same(fs.GetWorker("indexes/v1"), fs.GetWorker("indexes/v1"));
        Assert.Equal(box.PersistentRoot + "/vkd/" + path, workers[0].FullPath);
    }

    /// <summary>
    /// Refused are a hash that is too short, an uppercase hex digit, a parent step in place of the
    /// hash folder, an empty pointer name, an unknown category and a path that leaves the root.
    /// </summary>
    [Theory]
    [InlineData("objects/00/11")]
    [InlineData("objects/0A/00000000000000000000000000000000000000")]
    [InlineData("objects/../00000000000000000000000000000000000000")]
    [InlineData("indexes/")]
    [InlineData("other/file")]
    [InlineData("../indexes/v1")]
    public void Worker_paths_must_be_a_pointer_or_a_hashed_object_path(string path)
    {
        Assert.Throws<ArgumentException>(() => box.NewFileSystem().GetWorker(path));
    }

    [Fact]
    public void The_default_file_system_is_created_on_first_read_and_replaceable()
    {
        var own = box.NewFileSystem();
        try
        {
            // Default is static and outlives this test. Setting it to null makes the next read
            // create a new one, and the same reset in the finally block keeps later tests from
            // using a file system whose sandbox is gone.
            FileSystem.Default = null!;
            var created = FileSystem.Default;
            Assert.Same(created, FileSystem.Default);
            Assert.Equal(box.PersistentRoot, created.Setting.Root);
            FileSystem.Default = own;
            Assert.Same(own, FileSystem.Default);
        }
        finally
        {
            FileSystem.Default = null!;
        }
    }
}
