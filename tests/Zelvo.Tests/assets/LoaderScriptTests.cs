/*
 * Runs one Lua script that loads an asset, a scene and web bytes through the loader pool, and
 * compares the returned values in C#. The asset and the scene load in sync mode, so the script can
 * read them at once. The web loader needs a frame and is returned as an object to be examined
 * after the step.
 */
using Engine.Scripting;

namespace Zelvo.Tests.assets;

public sealed class LoaderScriptTests : BundleScope
{
    [Fact]
    public void Scripts_load_assets_scenes_and_web_bytes_through_the_pool()
    {
        var network = new FakeTransport();
        network.Serve("https://cdn.example/notes.txt", "web words"u8.ToArray());
        WebRequestLoader.Transport = network;
        ScriptTypes.Register(typeof(AssetLoaderPool).Assembly);
        using var env = new LuaEnvironment();

        var results = env.DoString("""
            local Pool = Zelvo.AssetLoaderPool
            local asset = Pool.Get(Zelvo.AssetLoader, "A.b:A:Engine.TextAsset"):AsSync():FluntStart()
            local scene = Pool.Get(Zelvo.SceneLoader, "A.b:Hall")
            scene.SceneMode = Engine.LoadSceneMode.Additive
            scene.AllowSceneActivation = true
            scene:AsSync():FluntStart()
            local web = Pool.Get(Zelvo.WebRequestLoader, "https://cdn.example/notes.txt"):SetMaxRetry(0):FluntStart()
            return asset.AssetBundleName, asset.AssetName, asset.Result.Text, asset.Progress,
                scene.SceneName, scene.Scene.Name, scene.Scene.IsValid, web,
                Zelvo.ManifestRepository.GetDirectDependencies("A.b")[1], Zelvo.ManifestRepository.Repository:GetAllAssetBundles().Length,
                Engine.Rendering.SpriteMeshType.Tight
            """);
        // The web attempt runs in this frame; the fake network answers immediately, so one step is
        // enough.
        Host.Step();

        Assert.Equal<object?>(["A.b", "A", "text of A.b", 1.0, "Hall", "Hall", true], results[..7]);
        var web = (WebRequestLoader)results[7]!;
        Assert.Equal("web words", web.WebRequest!.Text);
        Assert.Equal(0, web.MaxRetry);
        // Index 1 gives C.b, the second entry, so arrays count from zero in scripts. The 8 is the
        // number of bundles in the fixture graph.
        Assert.Equal<object?>(["C.b", 8L, 1L], results[8..]);
    }
}
