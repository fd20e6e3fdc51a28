using System.IO.Compression;
using System.Text;
using Engine;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Vfs;

public sealed class StreamingAssetsHelperTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly CapturingLog log = new();

    public StreamingAssetsHelperTests()
    {
        EngineState.ResetApplication();
        Application.UseIdentity(new ApplicationIdentity { PackedArchiveName = "base.apk" });
    }

    public void Dispose()
    {
        // The archive is let go before the temporary folder that holds it is removed.
        StreamingAssetsHelper.UseArchive(null);
        EngineState.ResetApplication();
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void A_zip_archive_serves_its_assets_entries_by_their_names_without_the_prefix()
    {
        var zip = WriteZip("base.apk", ("assets/app.config", "{}"), ("assets/vkd/indexes/v1", "ptr"), ("lib/native.so", "elf"));
        UseDataPath(zip);

        Assert.True(StreamingAssetsHelper.Exists("app.config"));
        Assert.Equal("ptr", Encoding.UTF8.GetString(StreamingAssetsHelper.Load("vkd/indexes/v1")!));
        // Entries outside "assets/" cannot be reached even by their full name.
        Assert.False(StreamingAssetsHelper.Exists("lib/native.so"));
        Assert.False(StreamingAssetsHelper.Exists("App.config"));
        Assert.Null(StreamingAssetsHelper.Load("missing"));
        // Two of the three entries lie under "assets/", hence the count of 2. A single message
        // after five calls shows that the index is built once and kept.
        Assert.Matches(@"^\[StreamingAssetsHelper\]加载2个文件索引， 耗时：\d+ms$", Assert.Single(log.At("Info")));
    }

    [Fact]
    public void A_data_path_beside_the_archive_finds_base_apk_in_its_folder()
    {
        WriteZip("base.apk", ("assets/a", "1"));
        // player.dll is never created; only the folder part of the data path is used to find
        // base.apk.
        UseDataPath(temp.Combine("player.dll"));

        Assert.True(StreamingAssetsHelper.Exists("a"));
    }

    [Fact]
    public void A_folder_in_place_of_the_archive_serves_as_its_unpacked_copy()
    {
        var folder = temp.Combine("base.apk");
        Directory.CreateDirectory(folder + "/assets/vkd");
        File.WriteAllText(folder + "/assets/vkd/x", "folder");
        UseDataPath(folder);

        Assert.Equal("folder", Encoding.UTF8.GetString(StreamingAssetsHelper.Load("vkd/x")!));
    }

    [Fact]
    public void An_archive_without_assets_logs_every_entry_and_holds_nothing()
    {
        var zip = WriteZip("base.apk", ("lib/a.so", "1"), ("classes.dex", "2"));
        UseDataPath(zip);

        Assert.False(StreamingAssetsHelper.Exists("a.so"));
        // After the message naming the archive, each entry is logged in archive order, which shows
        // what the archive held instead.
        Assert.Equal(["[StreamingAssetsHelper] 加载索引文件异常， 目录：" + zip, "[StreamingAssetsHelper]lib/a.so", "[StreamingAssetsHelper]classes.dex"],
            log.At("Error"));
    }

    [Fact]
    public void A_data_path_without_a_folder_leaves_the_store_empty()
    {
        UseDataPath("nofolder");

        Assert.False(StreamingAssetsHelper.Exists("app.config"));
        Assert.Null(StreamingAssetsHelper.Load("app.config"));
        // One error for two calls: an unusable data path is remembered as an empty store and not
        // tried again.
        Assert.Equal("[StreamingAssetsHelper]dataPath异常：nofolder", Assert.Single(log.At("Error")));
    }

    /// <summary>
    /// Unlike a path without a folder, these failures are not turned into an empty store: the
    /// second call throws just as the first did.
    /// </summary>
    [Fact]
    public void Duplicate_entries_and_a_missing_archive_fail_every_call_the_same_way()
    {
        // ZipArchive lets two entries share a name when creating, which makes this archive
        // possible.
        UseDataPath(WriteZip("base.apk", ("assets/a", "1"), ("assets/a", "2")));
        var first = Assert.Throws<InvalidDataException>(() => StreamingAssetsHelper.Exists("a"));
        Assert.Same(first.Message, Assert.Throws<InvalidDataException>(() => StreamingAssetsHelper.Load("a")).Message);

        UseDataPath(temp.Combine("gone/base.apk"));
        Assert.ThrowsAny<IOException>(() => StreamingAssetsHelper.Exists("a"));
        Assert.ThrowsAny<IOException>(() => StreamingAssetsHelper.Exists("a"));
    }

    [Fact]
    public void A_damaged_archive_fails_and_leaves_its_file_closed()
    {
        var zip = temp.Combine("base.apk");
        File.WriteAllBytes(zip, Encoding.UTF8.GetBytes("not a zip archive"));
        UseDataPath(zip);

        Assert.Throws<InvalidDataException>(() => StreamingAssetsHelper.Exists("a"));
        // The constructor's failure must not leave a handle behind, as the caller gets no object
        // to dispose.
        Assert.Equal(0, OpenFiles.Count(zip));
    }

    private void UseDataPath(string dataPath)
    {
        EngineState.UseFolders(temp.Combine("data"), temp.Combine("cache"), dataPath, dataPath);
        StreamingAssetsHelper.UseArchive(null);
    }

    private string WriteZip(string name, params (string Name, string Content)[] entries)
    {
        var path = temp.Combine(name);
        // Disposing the archive on return writes its central directory, so the file is complete
        // when the caller gets the path.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entryName, content) in entries)
        {
            // Create mode allows one open entry at a time, so each stream is closed before the
            // next entry begins.
            using var stream = zip.CreateEntry(entryName).Open();
            stream.Write(Encoding.UTF8.GetBytes(content));
        }
        return path;
    }
}
