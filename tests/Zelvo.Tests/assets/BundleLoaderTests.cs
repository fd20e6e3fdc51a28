/*
 * Loads asset bundles through the loader pool from small generated file sets and checks results,
 * errors, reference counts and the bundles left in memory. In the standard graph A.b needs B.b and
 * C.b, D.b needs B.b, E.b lists itself, F.b needs an absent bundle, and G.b and H.b need each
 * other. Started requests a loader in a given mode, Host.Step advances an async one, and Peek
 * shows a loader with its reference count. File system, manifest and pool are reached through
 * statics, so files must be in place, and a changed manifest invalidated, before the load that
 * should see them.
 */
using Engine;
using Engine.Content;
using Zelvo.Fixtures;

namespace Zelvo.Tests.assets;

public sealed class BundleLoaderTests : BundleScope
{
    [Fact]
    public void A_sync_load_is_done_with_its_dependencies_when_start_returns()
    {
        var a = Started<AssetBundleLoader>("A.b", LoadMode.Sync);

        // No frame has been stepped, so this load and those of both dependencies must have
        // finished inside Started.
        Assert.True(a.IsDone);
        Assert.Null(a.Error);
        Assert.Equal("text of A.b", a.AssetBundle!.LoadAsset<TextAsset>("A")!.Text);
        Assert.Equal(1f, a.Progress);
        foreach (var dependency in new[] { "B.b", "C.b" })
        {
            var (loader, count) = Peek(dependency);
            Assert.True(loader.IsDone && loader.AssetBundle is not null, dependency);
            Assert.Equal(1, count);
        }
    }

    [Fact]
    public void An_async_load_builds_over_frames_with_its_dependencies_side_by_side()
    {
        var a = Started<AssetBundleLoader>("A.b", LoadMode.Async);
        var progress = new List<float> { a.Progress };

        while (!a.IsDone)
        {
            Host.Step();
            progress.Add(a.Progress);
        }

        Assert.Null(a.Error);
        // One reading before stepping and four after. The value may fall: 0.5 and 0.995 come
        // first, then the same pair squeezed into the upper half, 0.5 + 0.5 / 2 = 0.75 and 0.5 +
        // 0.995 / 2 = 0.9975.
        Assert.Equal([0.5f, 0.995f, 0.75f, 0.9975f, 1f], progress, (x, y) => Math.Abs(x - y) < 1e-5f);
        Assert.Equal(1f, progress[^1]);
        Assert.True(Peek("B.b").Loader.IsDone && Peek("C.b").Loader.IsDone);
        Assert.Equal(3, AssetBundle.AllLoaded.Count);
    }

    [Fact]
    public void A_sync_load_does_not_wait_for_a_dependency_another_client_loads_asynchronously()
    {
        var b = Started<AssetBundleLoader>("B.b", LoadMode.Async);

        // Asks for B.b in sync mode while its async load is under way, which logs the warning
        // below. A.b finishes anyway, so it can be done while a dependency is not yet loaded.
        var a = Started<AssetBundleLoader>("A.b", LoadMode.Sync);

        Assert.True(a.IsDone && a.Error is null);
        Assert.False(b.IsDone);
        Assert.Contains("[AssetBundleLoader]change LoadMode as Sync at load time may cause potential errors.Uri=B.b", Log.At("Warning"));
        StepUntilDone(b);
        Assert.NotNull(b.AssetBundle);
    }

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void Bundles_sharing_a_dependency_share_its_loader_and_it_outlives_one_of_them(LoadMode mode)
    {
        var a = Started<AssetBundleLoader>("A.b", mode);
        var d = Started<AssetBundleLoader>("D.b", mode);
        StepUntilDone(a);
        StepUntilDone(d);
        var b = Peek("B.b");
        Assert.Equal(2, b.Count);

        // Giving up A.b returns its reference on both dependencies: B.b goes from 2 to 1 and stays
        // for D.b, while C.b has no other user and is unloaded, leaving two bundles.
        AssetLoaderPool.Put(a, true);

        Assert.Equal(1, Peek("B.b").Count);
        Assert.False(b.Loader.AssetBundle!.IsNull());
        Assert.True(Peek("C.b").Loader.AssetBundle is null);
        Assert.Equal(2, AssetBundle.AllLoaded.Count);
    }

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void A_bundle_listing_itself_does_not_depend_on_itself(LoadMode mode)
    {
        var e = Started<AssetBundleLoader>("E.b", mode);
        StepUntilDone(e);

        Assert.Null(e.Error);
        Assert.NotNull(e.AssetBundle);
        // The one reference is the test's own; a self-dependency would add a second or end in the
        // cycle error.
        Assert.Equal(1, Peek("E.b").Count);
        Assert.Equal(1f, e.Progress);
    }

    /// <summary>
    /// Pairs both modes with the same text, so an error must not depend on the mode. A dependency's
    /// error becomes that of the bundle asked for, as F.b shows with missing.b.
    /// </summary>
    public static TheoryData<string, LoadMode, string> Failures => new()
    {
        { "F.b", LoadMode.Sync, "missing.b not exists." },
        { "F.b", LoadMode.Async, "missing.b not exists." },
        { "G.b", LoadMode.Sync, "[AssetBundleLoader]dependency cycle: G.b -> H.b -> G.b" },
        { "G.b", LoadMode.Async, "[AssetBundleLoader]dependency cycle: G.b -> H.b -> G.b" },
        { "nowhere.b", LoadMode.Sync, "nowhere.b not exists." },
        { "nowhere.b", LoadMode.Async, "nowhere.b not exists." },
        { "broken.b", LoadMode.Sync, "create AssetBundle from stream failed!" },
        { "broken.b", LoadMode.Async, "create AssetBundle from stream failed!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_bundle_or_dependency_and_a_cycle_finish_with_an_error_in_either_mode(string uri, LoadMode mode, string error)
    {
        Files([.. StandardFiles(), ("broken.b", "not a bundle"u8.ToArray())]);

        var loader = Started<AssetBundleLoader>(uri, mode);
        StepUntilDone(loader);

        Assert.Equal(error, loader.Error);
        Assert.Null(loader.AssetBundle);
        Assert.Contains(error, Log.At("Error"));
        if (uri == "broken.b") Assert.Contains("[StreamAssetBundleLoader]create from stream failed broken.b", Log.At("Error"));
    }

    /// <summary>
    /// Holds factories, so a manifest is built when its case runs; null stands for no manifest at
    /// all. The last case puts the byte 0xA4 after an ASCII letter, where UTF-8 does not allow a
    /// continuation byte.
    /// </summary>
    public static TheoryData<string, Func<byte[]?>> BadManifests => new()
    {
        { "missing", () => null },
        { "not a bundle", () => "garbage"u8.ToArray() },
        { "no manifest asset", () => Bundle("B.b") },
        {
            "damaged manifest asset",
            () => new AssetBundleWriter().AddAsset("AssetBundleManifest", typeof(CompatibilityAssetBundleManifest), "{"u8.ToArray()).Build()
        },
        {
            "invalid UTF-8 in a name",
            () => new AssetBundleWriter().AddAsset("AssetBundleManifest", typeof(CompatibilityAssetBundleManifest),
                (byte[])[.. """{"format": 1, "kind": "compatibility-manifest", "bundles": {"A"""u8, 0xA4, .. """.b": {"hash": "00000000000000000000000000000001", "variant": null, "dependencies": []}}}"""u8]).Build()
        },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void Without_a_readable_manifest_bundles_load_without_dependencies_after_one_logged_error(string damage, Func<byte[]?> manifest)
    {
        var files = StandardFiles().Where(f => f.Item1 != ManifestRepository.FileName).ToList();
        if (manifest() is { } bytes) files.Add((ManifestRepository.FileName, bytes));
        Files(files);

        var a = Started<AssetBundleLoader>("A.b", LoadMode.Async);
        var d = Started<AssetBundleLoader>("D.b", LoadMode.Sync);
        StepUntilDone(a);

        Assert.True(a.Error is null && d.Error is null, damage);
        Assert.NotNull(a.AssetBundle);
        // Without a manifest no dependencies are known, so B.b is not requested. Two loads still
        // give one error line, so the failed read is not reported again.
        Assert.Equal(0, Peek("B.b").Count);
        Assert.Single(Log.At("Error"), line => line.StartsWith("[ManifestRepository]no bundle manifest", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void A_bundle_in_a_damaged_package_block_finishes_its_loaders_with_the_damage(LoadMode mode)
    {
        // The 16 bytes after the file header are overwritten next, which leaves the header intact
        // and makes the compressed data unreadable. The index is built afterwards, from the
        // damaged bytes.
        var package = new PkgBuilder().Add("Z.b", Bundle("Z.b"), PkgFile.BlockFlags.Compressed).Build();
        package.AsSpan(PkgFile.FileHeader.Size, 16).Fill(0xFF);
        Box.Persistent.PutIndex("damaged", new IndexBuilder().Add("content.pkg", package, IndexEntryType.Pkg).Add(ManifestRepository.FileName, Manifest(Graph)));
        var fileSystem = Box.NewFileSystem();
        fileSystem.Mount("damaged");
        FileSystem.Default = fileSystem;

        var asset = Started<AssetLoader>("Z.b:Z", mode);
        StepUntilDone(asset);

        Assert.StartsWith("Z.b open failed: damaged archive entry vkd/objects/", asset.Error);
        Assert.Contains("holds corrupt compressed data", asset.Error);
    }

    [Fact]
    public void After_invalidation_the_next_load_reads_the_new_manifest_without_a_clean_up()
    {
        var before = Started<AssetBundleLoader>("C.b", LoadMode.Sync);
        Assert.Equal(0, Peek("B.b").Count);

        Files([.. StandardFiles().Where(f => f.Item1 != ManifestRepository.FileName), (ManifestRepository.FileName, Manifest(("C.b", ["B.b"])))]);
        // Needed for the new manifest to be read. D.b then loads under it without dependencies,
        // and the old C.b loader is given back so that the next request builds a new one instead
        // of sharing it.
        ManifestRepository.Invalidate();
        Started<AssetBundleLoader>("D.b", LoadMode.Sync);
        AssetLoaderPool.Put(before, true);
        var c = Started<AssetBundleLoader>("C.b", LoadMode.Sync);

        Assert.True(c.IsDone);
        Assert.Equal(["B.b"], ManifestRepository.GetDirectDependencies("C.b"));
        Assert.Empty(ManifestRepository.GetDirectDependencies("D.b"));
        Assert.Equal(1, Peek("B.b").Count);
    }

    [Theory]
    [InlineData(false, "text of A.b")]
    [InlineData(true, "loose copy")]
    public void A_loose_bundle_in_the_persistent_folder_wins_only_in_debug_mode(bool debug, string expected)
    {
        DebugMode(debug);
        Directory.CreateDirectory(Box.PersistentRoot + "/dev");
        // The loose copy is written in both cases, so the mode alone decides which one is read.
        File.WriteAllBytes(Box.PersistentFile("A.b"), new AssetBundleWriter().AddAsset("A", typeof(TextAsset), "loose copy"u8.ToArray()).Build());

        var a = Started<AssetBundleLoader>("A.b", LoadMode.Sync);

        Assert.Equal(expected, a.AssetBundle!.LoadAsset<TextAsset>("A")!.Text);
    }

    [Theory]
    [InlineData("../outside.b")]
    [InlineData("/etc/passwd")]
    [InlineData("dev/../../outside.b")]
    public void In_debug_mode_a_bundle_path_leaving_the_persistent_folder_is_refused(string uri)
    {
        DebugMode(true);

        // The third path starts inside the folder and climbs out: dev/.. cancels out and the
        // second .. leaves it. The refusal arrives as an ordinary load error, not as an exception.
        var loader = Started<AssetBundleLoader>(uri, LoadMode.Sync);

        Assert.True(loader.IsDone);
        Assert.StartsWith(uri + " open failed: ", loader.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Disposing_a_loader_that_is_still_building_stops_it_and_leaves_no_bundle_behind()
    {
        var a = Started<AssetBundleLoader>("A.b", LoadMode.Async);
        var finished = false;
        a.AddFinishCallback(_ => finished = true);

        AssetLoaderPool.Put(a, true);
        // Five more frames give unfinished work the chance to show itself; the callback may not
        // run and no bundle may appear.
        Host.Step(5);

        Assert.True(a.IsDisposed);
        Assert.False(finished || a.IsDone);
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.Equal(0, Peek("A.b").Count);
    }

    [Fact]
    public void Disposing_a_loader_while_its_dependencies_load_gives_them_back()
    {
        var a = Started<AssetBundleLoader>("A.b", LoadMode.Async);
        while (Peek("B.b").Count == 0) Host.Step();

        // The loop above stops once B.b is referenced, so the release comes during the dependency
        // stage and has to return that reference.
        AssetLoaderPool.Put(a, true);
        Host.Step(5);

        Assert.Empty(AssetBundle.AllLoaded);
        Assert.Equal(0, Peek("B.b").Count);
    }

    [Fact]
    public void The_repository_can_be_replaced_but_not_by_nothing()
    {
        var error = Assert.Throws<ArgumentNullException>(() => ManifestRepository.Repository = null!);
        Assert.Equal("value", error.ParamName);

        ManifestRepository.Repository = new DefaultManifestRepository();
        Files([.. StandardFiles().Where(f => f.Item1 != ManifestRepository.FileName), (ManifestRepository.FileName, EngineManifest())]);

        Assert.Equal(["B.b", "C.b"], ManifestRepository.GetDirectDependencies("A.b"));
        Assert.Equal(["B.b", "C.b", "D.b"], ManifestRepository.GetAllDependencies("A.b"));
        Assert.Equal(["A.b", "B.b", "C.b", "D.b"], ManifestRepository.Repository.GetAllAssetBundles());
    }

    /// <summary>
    /// Builds a manifest of the AssetBundleManifest type for DefaultManifestRepository. A.b names
    /// B.b and C.b, and C.b names D.b, so the direct dependencies of A.b are two and the full set
    /// is three.
    /// </summary>
    private static byte[] EngineManifest()
    {
        var manifest = AssetBundleManifest.Create(
        [
            new ManifestBundle("A.b", 1, null, ["B.b", "C.b"]), new ManifestBundle("B.b", 2, null, []),
            new ManifestBundle("C.b", 3, null, ["D.b"]), new ManifestBundle("D.b", 4, null, []),
        ]);
        return new AssetBundleWriter().AddAsset("AssetBundleManifest", typeof(AssetBundleManifest), manifest.ToJson()).Build();
    }
}
