/*
 * Packs folders of content into a zip archive with ContentPacker and checks the result by mounting
 * it through the game's own file system. Most tests follow one path: Put writes source files, Pack
 * builds the archive, MountPacked opens it under an index name, and the files are read back.
 * Others open the zip directly to check compression and shared objects, or run Program.Main for
 * its exit codes and messages.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Pack.Tests;

public sealed class ContentPackerTests : IDisposable
{
    private readonly VfsSandbox box = new();
    private readonly TempDirectory content = new();
    private readonly StringWriter output = new();

    /// <summary>
    /// The configuration cache is static and would otherwise carry values from one test's archive
    /// into the next.
    /// </summary>
    public void Dispose()
    {
        AppConfigManager.ResetCache();
        content.Dispose();
        box.Dispose();
    }

    private string Archive => box.Outside + "/base.apk";

    private void Put(string relativePath, string text)
    {
        var path = content.Combine(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The archive must be chosen before the mount, because the index is looked up in it.
    /// </summary>
    private FileSystem MountPacked(string indexName)
    {
        FrameworkState.UseZipArchive(Archive);
        var fs = box.NewFileSystem();
        fs.Mount(indexName, check: true);
        return fs;
    }

    [Fact]
    public void Packed_content_mounts_from_the_package_store_with_plain_and_package_entries()
    {
        Put("app.config", """{"res_version":"r1","show_fps":true}""");
        Put("protocol.config", """{"user_protocol_url":"https://pages.test/user"}""");
        Put("main.lua", "return {}");
        Put("cards/card_list.json", "[1,2]");
        Put("cards/deep/chef_list.json", string.Concat(Enumerable.Repeat("chef ", 100)));
        Put("界面/标题.txt", "你好");

        var result = new ContentPacker(output).Pack(content.Path, Archive, "r1");

        // The two .config files are absent from the mounted tree but still readable through
        // AppConfigManager. Three folders hold files, yet only two packages result, so a nested
        // folder does not always get its own.
        var fs = MountPacked("r1");
        Assert.Equal("return {}", fs.ReadAllText("main.lua"));
        Assert.Equal("[1,2]", fs.ReadAllText("cards/card_list.json"));
        Assert.StartsWith("chef chef", fs.ReadAllText("cards/deep/chef_list.json"));
        Assert.Equal("你好", fs.ReadAllText("界面/标题.txt"));
        Assert.True(fs.Exists("cards.pkg"));
        Assert.False(fs.Exists("app.config"));
        Assert.True(AppConfigManager.Get<AppConfig>().show_fps);
        Assert.False(fs.Exists("protocol.config"));
        Assert.Equal("https://pages.test/user", AppConfigManager.Get<ProtocolConfig>().user_protocol_url);
        Assert.Equal((6, 2), (result.FileCount, result.PackageCount));
        Assert.Contains("[FileSystem]挂载索引： r1", box.Log.At("Info"));
        Assert.StartsWith($"packed 6 files into {Archive}: index 'r1' -> {result.IndexHashedPath}", output.ToString());
    }

    [Fact]
    public void Packages_are_stored_uncompressed_and_read_where_they_lie_while_compressible_files_are_deflated()
    {
        // Repeated text shrinks well, while the random bytes below do not; the fixed seed gives
        // the same bytes on every run.
        Put("main.lua", string.Concat(Enumerable.Repeat("local x = 1\n", 500)));
        Put("cards/card_list.json", string.Concat(Enumerable.Repeat("[1,2,3]", 500)));
        var noise = new byte[4000];
        new Random(1).NextBytes(noise);
        File.WriteAllBytes(content.Combine("noise.bin"), noise);

        new ContentPacker(output).Pack(content.Path, Archive, "r1");

        // The block closes the test's own handle on the archive, which would otherwise be included
        // in the open-file count further down.
        using (var zip = ZipFile.OpenRead(Archive))
        {
            var objects = zip.Entries.Where(e => e.FullName.Contains("/objects/", StringComparison.Ordinal)).ToList();
            // Reading each object to its end shows that its data can be unpacked.
            Assert.All(objects, e => PackedStoreReads(e));
            // Objects are named by hash, so the package is picked out by the size that the index
            // records for it.
            var package = Assert.Single(objects, e => e.Length == PackageLength(zip));
            // Equal lengths mean the package is stored without compression, which lets it be read
            // in place inside the archive.
            Assert.Equal(package.Length, package.CompressedLength);
            // The script is 500 times 12 characters, 6000 bytes, and must deflate to under 1500.
            var script = Assert.Single(objects, e => e.Length == 500 * "local x = 1\n".Length);
            Assert.True(script.CompressedLength < script.Length / 4);
            // Noise gains nothing from deflating, so its 4000 bytes must take up exactly 4000.
            Assert.Equal(noise.Length, Assert.Single(objects, e => e.Length == noise.Length).CompressedLength);
        }
        var fs = MountPacked("r1");
        // One handle belongs to the archive store and one to the mounted package; after
        // unmounting, only the store's is left.
        Assert.Equal(2, OpenFiles.Count(Archive));
        // The mounted package keeps its own file when the package store's archive is replaced.
        FrameworkState.UseZipArchive(Archive);
        Assert.StartsWith("[1,2,3][1,2,3]", fs.ReadAllText("cards/card_list.json"));
        Assert.Equal(noise, fs.ReadAllBytes("noise.bin"));
        fs.UnmountAll();
        Assert.Equal(1, OpenFiles.Count(Archive));

        static void PackedStoreReads(ZipArchiveEntry entry)
        {
            using var stream = entry.Open();
            stream.CopyTo(Stream.Null);
        }

        // Follows the chain by hand: the entry under indexes holds a hash, the hash gives the path
        // of the index object, and that index lists the package. Single fails if there is not
        // exactly one.
        static long PackageLength(ZipArchive zip) =>
            IndexFile.Read(new MemoryStream(ReadEntry(zip, "assets/vkd/objects/" + IndexFile.GetHashedPath(ReadEntry(zip, "assets/vkd/indexes/r1")))))
                .Single(e => e.Type == IndexEntryType.Pkg).Size;

        static byte[] ReadEntry(ZipArchive zip, string name)
        {
            using var stream = new MemoryStream();
            using (var entry = zip.GetEntry(name)!.Open())
                entry.CopyTo(stream);
            return stream.ToArray();
        }
    }

    [Fact]
    public void Bundle_folders_become_bundles_with_a_manifest_of_full_dependency_lists()
    {
        Put("bundles/common/colors.json", "[1]");
        Put("bundles/ui/Menu.scene.json", """{"format": 1, "kind": "scene", "objects": [{"name": "Menu"}]}""");
        Put("bundles/ui/Card.template.json", """{"format": 1, "kind": "template", "objects": [{"name": "Card"}]}""");
        // The empty file only makes the icons folder; the next line overwrites it with a real PNG.
        Put("bundles/ui/icons/star.png", "");
        File.WriteAllBytes(content.Combine("bundles/ui/icons/star.png"), new Engine.Rendering.Texture2D(2, 2).EncodeToPNG());
        Put("bundles/ui/bundle.json", """{"dependencies": ["bundles/title.b"]}""");
        Put("bundles/title/bundle.json", """{"dependencies": ["bundles/common.b"]}""");
        Put("bundles/title/words.txt", "hello");

        var result = new ContentPacker(output).Pack(content.Path, Archive, "r1");

        var fs = MountPacked("r1");
        // Three folders become bundles, and the manifest is a bundle of its own, which makes four.
        Assert.Equal(4, result.BundleCount);
        Assert.False(fs.Exists("bundles/ui/Menu.scene.json"));
        var ui = Engine.Content.AssetBundle.LoadFromStream(fs.Open("bundles/ui.b")!)!;
        // Assets are listed by path inside the bundle without extensions. The scene appears only
        // among the scene paths, and bundle.json is not listed.
        Assert.Equal(["Card", "icons/star"], ui.GetAllAssetNames());
        Assert.Equal(["Menu"], ui.GetAllScenePaths());
        Assert.Equal(2, ui.LoadAsset<Engine.Rendering.Texture2D>("icons/star")!.Width);
        var manifest = Engine.Content.AssetBundle.LoadFromStream(fs.Open(ManifestRepository.FileName)!)!
            .LoadAsset<Engine.Content.CompatibilityAssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["bundles/common.b", "bundles/title.b", "bundles/ui.b"], manifest.GetAllAssetBundles());
        // The ui folder declares only title, but title needs common, so the manifest lists both,
        // the declared one first.
        Assert.Equal(["bundles/title.b", "bundles/common.b"], manifest.GetDirectDependencies("bundles/ui.b"));
        Assert.Equal(System.IO.Hashing.XxHash128.HashToUInt128(fs.ReadAllBytes("bundles/title.b")), manifest.GetAssetBundleHash("bundles/title.b"));
    }

    [Theory]
    [InlineData("bundles/loose.txt", "x", "lies directly in")]
    [InlineData("bundles/ui/bundle.json", """{"dependencies": ["bundles/none.b"]}""", "is not a bundle of the content")]
    [InlineData("bundles/ui/bundle.json", """{"needs": []}""", "expected {")]
    public void Bundle_folders_that_cannot_be_packed_are_refused_with_the_reason(string path, string text, string reason)
    {
        // This file alone makes a valid bundle, so the refusal can only come from the file added
        // next.
        Put("bundles/ui/a.txt", "a");
        Put(path, text);

        var error = Assert.Throws<ArgumentException>(() => new ContentPacker(output).Pack(content.Path, Archive, "r1"));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Each_object_is_stored_once_and_the_pointer_names_the_index()
    {
        Put("a.txt", "same");
        Put("b.txt", "same");

        // The slash in the index name makes a nested entry, indexes/v/1, in the archive.
        var result = new ContentPacker(output).Pack(content.Path, Archive, "v/1");

        using var zip = ZipFile.OpenRead(Archive);
        var objects = zip.Entries.Where(e => e.FullName.StartsWith("assets/vkd/objects/", StringComparison.Ordinal)).ToList();
        // Two files with the same text share one object; the second object is the index itself.
        Assert.Equal(2, objects.Count);
        Assert.Equal(2, result.ObjectCount);
        using var pointer = zip.GetEntry("assets/vkd/indexes/v/1")!.Open();
        // The pointer is a raw SHA-1 hash of 20 bytes; ReadExactly throws if the entry is shorter.
        var sha1 = new byte[20];
        pointer.ReadExactly(sha1);
        Assert.Equal(result.IndexHashedPath, IndexFile.GetHashedPath(sha1));
        Assert.Equal("same", MountPacked("v/1").ReadAllText("b.txt"));
    }

    /// <summary>
    /// Five files print nothing. From the threshold on there are ten lines whatever the number of
    /// files, one per tenth.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(ProgressLine.Threshold, 10)]
    [InlineData(250, 10)]
    public void Large_inputs_report_progress_in_tenths(int files, int lines)
    {
        for (var i = 0; i < files; i++)
            Put($"f{i:D4}.txt", i.ToString(CultureInfo.InvariantCulture));

        new ContentPacker(output).Pack(content.Path, Archive, "p");

        var progress = output.ToString().Split('\n').Where(l => l.StartsWith("packing: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(lines, progress.Count);
        // Splitting at the line feed leaves a carriage return on Windows, which is trimmed before
        // comparing.
        if (lines > 0)
            Assert.Equal($"packing: 100% ({files}/{files} files)", progress[^1].TrimEnd('\r'));
    }

    [Fact]
    public void Repacking_replaces_the_archive_whole()
    {
        Put("a.txt", "one");
        new ContentPacker(output).Pack(content.Path, Archive, "p");
        File.Delete(content.Combine("a.txt"));
        Put("b.txt", "two");

        new ContentPacker(output).Pack(content.Path, Archive, "p");

        var fs = MountPacked("p");
        // The first run's file must be gone, so the archive is rebuilt and not added to.
        Assert.False(fs.Exists("a.txt"));
        Assert.Equal("two", fs.ReadAllText("b.txt"));
        // Only the archive may remain in the folder, with no temporary file beside it.
        Assert.Single(Directory.GetFiles(box.Outside));
    }

    [Fact]
    public void The_index_name_comes_from_the_option_or_the_configured_res_version()
    {
        // The three bytes decode to a byte order mark, which puts one at the start of the file;
        // the reader has to accept it.
        Put("app.config", Encoding.UTF8.GetString([0xEF, 0xBB, 0xBF]) + """{"res_version":"from-config"}""");
        Put("main.lua", "x");

        Assert.Equal("from-config", ContentPacker.ConfiguredIndexName(content.Path));
        Assert.Equal(0, Program.Main([content.Path, Archive]));
        Assert.Equal("x", MountPacked("from-config").ReadAllText("main.lua"));
        // The option wins over the res_version that is still in the content.
        Assert.Equal(0, Program.Main([content.Path, Archive, "--index", "other"]));
        Assert.Equal("x", MountPacked("other").ReadAllText("main.lua"));
    }

    /// <summary>
    /// Exit code 2 covers wrong arguments, an absent folder and content with no index name to use;
    /// 1 covers an index name that climbs out with "..".
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "content" }, 2)]
    [InlineData(new[] { "content", "out", "--name", "x" }, 2)]
    [InlineData(new[] { "missing-folder", "out", "--index", "x" }, 2)]
    [InlineData(new[] { "missing-folder", "out" }, 2)]
    [InlineData(new[] { "content", "out", "--index", "../x" }, 1)]
    [InlineData(new[] { "content", "out" }, 2)]
    public void Bad_arguments_fail_with_a_message_and_write_nothing(string[] args, int exitCode)
    {
        Directory.CreateDirectory(content.Combine("content"));
        // Attribute arguments must be constants, so placeholder words are swapped here for this
        // test's real paths.
        var resolved = args.Select(a => a switch
        {
            "content" => content.Combine("content"),
            "missing-folder" => content.Combine("missing"),
            "out" => Archive,
            _ => a,
        }).ToArray();

        Assert.Equal(exitCode, Program.Main(resolved));
        Assert.False(File.Exists(Archive));
    }

    [Fact]
    public void A_missing_content_folder_is_named_as_the_cause()
    {
        var errors = new StringWriter();
        var before = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even if Main throws.
        Console.SetError(errors);
        try
        {
            Program.Main([content.Combine("nosuchdir"), Archive]);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.StartsWith("Zelvo.Pack: content folder not found: ", errors.ToString());
    }

    [Fact]
    public void The_shipped_content_packs_and_mounts_its_configured_index()
    {
        // This local hides the temporary folder of the same name: the real content of the solution
        // is packed here.
        var content = FindShippedContent();
        var indexName = ContentPacker.ConfiguredIndexName(content)!;

        new ContentPacker(output).Pack(content, Archive, indexName);

        MountPacked(indexName);
        // Exactly one mount message may appear, and it must carry the configured name.
        Assert.Equal("[FileSystem]挂载索引： " + indexName, Assert.Single(box.Log.At("Info"), l => l.Contains("挂载")));
        Assert.Equal(indexName, AppConfigManager.Get<AppConfig>().res_version);
    }

    /// <summary>
    /// Climbs from the test's output folder until it meets the one with Zelvo.sln, so the build
    /// output must lie somewhere below the solution; past the drive root it throws.
    /// </summary>
    private static string FindShippedContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Zelvo.sln")))
                return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("no solution folder above " + AppContext.BaseDirectory);
    }
}
