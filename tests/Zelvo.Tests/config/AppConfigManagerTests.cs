/*
 * Checks how AppConfigManager builds a config object out of two sources: a packed copy in the
 * sandbox archive and a persistent copy on disk. Tests place JSON through Packed and Persistent,
 * then call Get, which overlays the persistent copy on the packed one and keeps the result. That
 * kept result is static state shared by the whole process, so the constructor and Dispose both
 * call ResetCache. A test that wants a second read from the sources has to clear the cache first,
 * unless the earlier read failed.
 */
using System.Text;
using System.Text.Json;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.core;

public sealed class AppConfigManagerTests : IDisposable
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without this option field values would
    /// be missing from both strings being compared and a difference in them would go unseen.
    /// </summary>
    private static readonly JsonSerializerOptions WithFields = new() { IncludeFields = true };

    /// <summary>
    /// Encoded as UTF-8 this character becomes the three-byte mark at the start of a file, which
    /// the reader has to skip before parsing.
    /// </summary>
    private const string Bom = "\uFEFF";
    private readonly VfsSandbox box = new();

    public AppConfigManagerTests() => AppConfigManager.ResetCache();

    /// <summary>
    /// The cache goes before the sandbox, so no config read from this sandbox outlives its folders
    /// and reaches the next test.
    /// </summary>
    public void Dispose()
    {
        AppConfigManager.ResetCache();
        box.Dispose();
    }

    private string PersistentCopy => box.PersistentRoot + "/app.config";

    private void Packed(string json) => box.Archive.Put("assets/app.config", Encoding.UTF8.GetBytes(json));

    private void Persistent(string json) => File.WriteAllText(PersistentCopy, json);

    /// <summary>
    /// The fourth row shows replacement rather than merging: the packed copy sets show_fps to true,
    /// the persistent one names only res_version, and show_fps ends up false, its class default. A
    /// persistent copy that is cut short, has a wrongly typed value or is the literal null leaves
    /// the packed values standing. The last row shows that key case matters and unknown keys are
    /// ignored.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, int> Overlays() => new()
    {
        // packed copy, persistent copy → res_version, show_fps, pt_id
        { null, null, null, false, 1 },
        { """{"res_version":"a","show_fps":true,"pt_id":7}""", null, "a", true, 7 },
        { null, """{"res_version":"b"}""", "b", false, 1 },
        { """{"res_version":"a","show_fps":true}""", """{"res_version":"b"}""", "b", false, 1 },
        { Bom + """{"res_version":"a"}""", Bom + """{"show_fps":true}""", null, true, 1 },
        { """{"res_version":"a","show_fps":true}""", """{"res_version":""", "a", true, 1 },
        { """{"res_version":"a"}""", """{"pt_id":"2"}""", "a", false, 1 },
        { """{"res_version":"a"}""", "null", "a", false, 1 },
        { """{"other":1,"Res_Version":"x"}""", null, null, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void The_persistent_copy_replaces_every_field_of_the_packed_one(string? packed, string? persistent, string? resVersion, bool showFps, int ptId)
    {
        if (packed is not null)
            Packed(packed);
        if (persistent is not null)
            Persistent(persistent);

        var config = AppConfigManager.Get<AppConfig>();

        Assert.Equal((resVersion, showFps, ptId), (config.res_version, config.show_fps, config.pt_id));
        // A second Get hands back the very same object, so callers share one instance until the
        // cache is reset.
        Assert.Same(config, AppConfigManager.Get<AppConfig>());
    }

    [Fact]
    public void Without_copies_every_key_has_its_class_default()
    {
        var config = AppConfigManager.Get<AppConfig>();

        // Comparing the serialized text covers the fields without naming them; the next assertion
        // then pins a few defaults to literal values, which a comparison with a new AppConfig
        // could not do.
        Assert.Equal(JsonSerializer.Serialize(new AppConfig(), WithFields), JsonSerializer.Serialize(config, WithFields));
        Assert.Equal(("", "", 1, null), (config.account_server, config.login_server, config.pt_id, config.app_version));
    }

    [Fact]
    public void Arrays_and_login_types_read_from_their_file_form()
    {
        Packed("""{"func_symbols":["A","B"],"login_group":[4,2],"log_level":3}""");

        var config = AppConfigManager.Get<AppConfig>();

        Assert.Equal(["A", "B"], config.func_symbols!);
        // The file holds login types as numbers: 4 reads as TAPTAP and 2 as GUEST, and the order
        // in the file is kept.
        Assert.Equal([LoginType.TAPTAP, LoginType.GUEST], config.login_group!);
        Assert.Equal(3, config.log_level);
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"res_version\":\"b\xA4\"}")]
    public void A_damaged_persistent_copy_is_logged_and_the_packed_values_stand(string damaged)
    {
        Packed("""{"res_version":"a"}""");
        // Latin-1 writes the character A4 as that single byte, which is not valid UTF-8 by itself.
        // The second case is therefore well-formed JSON with broken text encoding, while the first
        // is broken JSON.
        File.WriteAllBytes(PersistentCopy, Encoding.Latin1.GetBytes(damaged));

        Assert.Equal("a", AppConfigManager.Get<AppConfig>().res_version);
        Assert.Null(AppConfigManager.LoadFromPersistent<AppConfig>());
        Assert.All(box.Log.At("Error"), line => Assert.StartsWith("[AppConfigManager]忽略无效的配置文件：" + PersistentCopy, line));
        // Get logs one error and the direct LoadFromPersistent logs another. The count also
        // matters because Assert.All passes on an empty list.
        Assert.Equal(2, box.Log.At("Error").Count());
    }

    [Fact]
    public void A_damaged_packed_copy_fails_and_nothing_is_cached()
    {
        // A boolean cannot be read into the integer pt_id, and unlike a damaged persistent copy
        // this is thrown to the caller, as there is nothing beneath it to fall back on.
        Packed("""{"pt_id":true}""");

        Assert.Throws<JsonException>(() => AppConfigManager.Get<AppConfig>());

        Packed("""{"pt_id":5}""");
        StreamingAssetsHelper.UseArchive(box.Archive);
        // Seeing 5 proves the failed read left nothing in the cache, since no ResetCache comes
        // between the two calls.
        Assert.Equal(5, AppConfigManager.Get<AppConfig>().pt_id);
    }

    [Fact]
    public async Task A_packed_copy_read_ahead_is_taken_by_the_first_read_and_still_overlaid()
    {
        Packed("""{"res_version":"a","show_fps":true,"pt_id":7}""");
        Persistent("""{"res_version":"b"}""");

        var readAhead = AppConfigManager.PreparePackedCopy<AppConfig>();
        // Asking again while a read-ahead is pending or done gives the same task, so the packed
        // copy is not read twice.
        Assert.Same(readAhead, AppConfigManager.PreparePackedCopy<AppConfig>());
        await readAhead;
        var config = AppConfigManager.Get<AppConfig>();

        // Only the packed half is read ahead. The persistent copy is still applied by Get, so
        // show_fps and pt_id return to false and 1 instead of the packed true and 7.
        Assert.Equal(("b", false, 1), (config.res_version, config.show_fps, config.pt_id));
        Assert.Same(config, AppConfigManager.Get<AppConfig>());
    }

    [Fact]
    public async Task A_damaged_packed_copy_read_ahead_fails_the_first_read_and_nothing_is_cached()
    {
        Packed("""{"pt_id":true}""");

        await Assert.ThrowsAsync<JsonException>(() => AppConfigManager.PreparePackedCopy<AppConfig>());

        // The failure seen by the awaiting caller is raised again by the first Get, and then
        // dropped, so the repaired copy below can load.
        Assert.Throws<JsonException>(() => AppConfigManager.Get<AppConfig>());
        Packed("""{"pt_id":5}""");
        StreamingAssetsHelper.UseArchive(box.Archive);
        Assert.Equal(5, AppConfigManager.Get<AppConfig>().pt_id);
    }

    [Fact]
    public void Reset_deletes_the_persistent_copy_while_reset_cache_keeps_it()
    {
        Packed("""{"res_version":"a"}""");
        Persistent("""{"res_version":"b"}""");
        var first = AppConfigManager.Get<AppConfig>();

        AppConfigManager.ResetCache();
        var second = AppConfigManager.Get<AppConfig>();
        Assert.NotSame(first, second);
        // ResetCache forgets only the object; the file on disk is read again and still wins over
        // the packed copy.
        Assert.Equal("b", second.res_version);

        AppConfigManager.Reset<AppConfig>();
        Assert.False(File.Exists(PersistentCopy));
        Assert.Equal("a", AppConfigManager.Get<AppConfig>().res_version);
        // The persistent file is already gone here, so this call shows that Reset accepts a
        // missing file.
        AppConfigManager.Reset<AppConfig>();
    }

    [Fact]
    public void Load_operations_return_fresh_objects_or_null()
    {
        Assert.Null(AppConfigManager.LoadFromStreamingAssets<AppConfig>());
        Assert.Null(AppConfigManager.LoadFromPersistent<AppConfig>());
        Persistent("""{"channel":"dev"}""");
        Assert.Equal("dev", AppConfigManager.LoadFromPersistent<AppConfig>()!.channel);
        // Unlike Get, the load operations bypass the cache and parse anew on each of these two
        // calls.
        Assert.NotSame(AppConfigManager.LoadFromPersistent<AppConfig>(), AppConfigManager.LoadFromPersistent<AppConfig>());
    }

    [Fact]
    public void Save_writes_indented_json_that_reads_back()
    {
        var project = box.PersistentRoot + "/project";
        // Save writes below the project's Assets folder, so the engine is pointed at a throwaway
        // project inside the sandbox. ProjectPathHelper is reset after the switch, and again in
        // the finally block even when an assertion fails, so paths of this project do not carry
        // over into other tests.
        EngineState.UseFolders(box.PersistentRoot, box.CacheRoot, project + "/Assets", project + "/Assets");
        ProjectPathHelper.Reset();
        try
        {
            new AppConfig { res_version = "v9", login_group = [LoginType.APPLE] }.Save();

            var text = File.ReadAllText(project + "/Assets/StreamingAssets/app.config");
            // The line break followed by two spaces is what proves the output is indented.
            Assert.Contains("\n  \"res_version\": \"v9\"", text);
            box.Archive.Put("assets/app.config", Encoding.UTF8.GetBytes(text));
            Assert.Equal([LoginType.APPLE], AppConfigManager.LoadFromStreamingAssets<AppConfig>()!.login_group!);
        }
        finally
        {
            ProjectPathHelper.Reset();
        }
    }
}
