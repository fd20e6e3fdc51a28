/*
 * Checks how an asset URI of the form bundle:name[:type] turns into a loaded asset. The tests take
 * loaders from the static pool through Started, drive async loads frame by frame with
 * StepUntilDone, and read bundle state with Peek. The base class builds a fresh engine and bundle
 * files for each test, so the pool and AssetBundle.AllLoaded start out without leftovers. Sync
 * loads must be finished when Started returns; async loads advance only while the host steps.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Zelvo.Tests.assets;

public sealed class AssetLoaderTests : BundleScope
{
    /// <summary>
    /// Columns are the URI, the mode, the expected text and the expected type. A null text means
    /// the load must fail: asset A exists but is no Texture2D, and "nothing" is not in the bundle.
    /// Parts after the third are ignored, and a type that can't be used falls back to EngineObject.
    /// </summary>
    public static TheoryData<string, LoadMode, string?, Type?> Uris => new()
    {
        { "A.b:A", LoadMode.Sync, "text of A.b", typeof(EngineObject) },
        { "A.b:A", LoadMode.Async, "text of A.b", typeof(EngineObject) },
        { "A.b:A:Engine.TextAsset", LoadMode.Sync, "text of A.b", typeof(TextAsset) },
        { "A.b:A:Engine.TextAsset:ignored:too", LoadMode.Async, "text of A.b", typeof(TextAsset) },
        { "A.b:A:Engine.Rendering.Texture2D", LoadMode.Sync, null, typeof(Texture2D) },
        { "A.b:A:Engine.Rendering.Texture2D", LoadMode.Async, null, typeof(Texture2D) },
        { "A.b:A:System.IO.File", LoadMode.Sync, "text of A.b", typeof(EngineObject) },
        { "A.b:A:", LoadMode.Async, "text of A.b", typeof(EngineObject) },
        { "A.b:nothing", LoadMode.Async, null, typeof(EngineObject) },
    };

    [Theory]
    [MemberData(nameof(Uris))]
    public void Uris_name_the_bundle_the_asset_and_optionally_its_type(string uri, LoadMode mode, string? text, Type? type)
    {
        var loader = Started<AssetLoader>(uri, mode);
        StepUntilDone(loader);

        Assert.Equal("A.b", loader.AssetBundleName);
        Assert.Equal(uri.Split(':')[1], loader.AssetName);
        Assert.Equal(type, loader.AssetType);
        Assert.Equal(text, (loader.Result as TextAsset)?.Text);
        if (text is null) Assert.Equal("asset not exists! Uri=" + uri + " Asset=" + loader.AssetName, loader.Error);
        // Null when the URI has no third part, but an empty string for "A.b:A:", because Split
        // keeps the empty tail. Only the latter warns, so the two must stay distinct.
        var typeName = uri.Split(':').Skip(2).FirstOrDefault();
        var warned = Log.At("Warning").Contains("[AssetLoader]Invalid asset type-> " + typeName);
        Assert.Equal(typeName is "System.IO.File" or "", warned);
    }

    [Theory]
    [InlineData("A.b", "[AssetLoader]invalid uri, expected bundle:name Uri=A.b")]
    [InlineData("nowhere.b:A", "nowhere.b not exists.")]
    [InlineData("F.b:F", "missing.b not exists.")]
    public void A_uri_without_an_asset_or_a_failed_bundle_finishes_with_an_error(string uri, string error)
    {
        var loader = Started<AssetLoader>(uri, LoadMode.Async);
        StepUntilDone(loader);

        Assert.Equal(error, loader.Error);
        Assert.Null(loader.Result);
    }

    [Fact]
    public void A_sync_load_of_an_unloaded_bundle_is_done_with_its_dependencies_when_start_returns()
    {
        var loader = Started<AssetLoader>("A.b:A", LoadMode.Sync);

        Assert.True(loader.IsDone);
        Assert.Equal(1f, loader.Progress);
        Assert.All(new[] { "A.b", "B.b", "C.b" }, uri => Assert.True(Peek(uri).Loader.IsDone));
    }

    [Fact]
    public void Assets_of_one_bundle_share_its_loader_and_go_with_it_when_both_are_put_back()
    {
        var first = Started<AssetLoader>("A.b:A", LoadMode.Sync);
        var second = Started<AssetLoader>("A.b:A2", LoadMode.Sync);
        var asset = (TextAsset)first.Result!;
        // One reference for each of the two asset loaders; Peek returns its own before it counts.
        Assert.Equal(2, Peek("A.b").Count);

        AssetLoaderPool.Put(first, true);
        Assert.False(asset.IsNull());
        AssetLoaderPool.Put(second, true);

        Assert.True(asset.IsNull());
        // Empty only if B.b and C.b went along with A.b.
        Assert.Empty(AssetBundle.AllLoaded);
    }

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void Progress_is_half_once_the_bundle_is_there_and_one_when_done(LoadMode bundleMode)
    {
        var fresh = Started<AssetLoader>("D.b:D", LoadMode.Async);
        var progress = new List<float> { fresh.Progress };
        while (!fresh.IsDone)
        {
            Host.Step();
            progress.Add(fresh.Progress);
        }
        StepUntilDone(Started<AssetBundleLoader>("A.b", bundleMode));

        var loader = Started<AssetLoader>("A.b:A", LoadMode.Async);

        // The bundle is already loaded, so its half of the progress is complete before any frame
        // runs.
        Assert.Equal(0.5f, loader.Progress);
        StepUntilDone(loader);
        Assert.Equal(1f, loader.Progress);
        // Up to 0.5 each value is half the bundle's own progress: 0.5, 0.995, 0.75, 0.9975, 1. The
        // fall from 0.4975 to 0.375 is expected, as the dependency B.b joins the calculation at
        // that point.
        Assert.Equal([0.25f, 0.4975f, 0.375f, 0.49875f, 0.5f, 1f], progress, (x, y) => Math.Abs(x - y) < 1e-5f);
    }

    [Fact]
    public void Disposing_an_asset_loader_while_it_loads_stops_it_and_gives_the_bundle_back()
    {
        var loader = Started<AssetLoader>("A.b:A", LoadMode.Async);
        var finished = false;
        loader.AddFinishCallback(_ => finished = true);
        Host.Step();

        AssetLoaderPool.Put(loader, true);
        // Enough frames for a load that had not been stopped to finish and be noticed.
        Host.Step(10);

        Assert.False(finished || loader.IsDone);
        Assert.Null(loader.Result);
        Assert.Equal(0, Peek("A.b").Count);
        Assert.Empty(AssetBundle.AllLoaded);
    }
}
