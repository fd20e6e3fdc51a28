/*
 * Checks that a scene inside a bundle loads by a bundle:scene URI, and that the scene and bundle
 * go away with the loader. Scene options are set between Get and FluntStart, because the request
 * takes them over when it begins. The first half of the progress belongs to the bundle and the
 * second to the scene request, which is why tests step until 0.5 to reach the moment of the
 * request.
 */
using Engine;
using Engine.Content;

namespace Zelvo.Tests.assets;

public sealed class SceneLoaderTests : BundleScope
{
    /// <summary>
    /// Asks the scene manager and not the loader, so it still works after the loader is disposed.
    /// </summary>
    private static bool HallIsLoaded => SceneManager.GetSceneByName("Hall").IsValid;

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void A_scene_of_a_bundle_loads_by_uri_and_goes_when_the_loader_is_disposed(LoadMode mode)
    {
        // The third part is ignored, but stays in the URI and in the log line.
        var loader = AssetLoaderPool.Get<SceneLoader>("A.b:Hall:more");
        loader.SceneMode = LoadSceneMode.Additive;
        loader.SetMode(mode).FluntStart();
        StepUntilDone(loader);

        Assert.Null(loader.Error);
        Assert.Equal(("A.b", "Hall"), (loader.AssetBundleName, loader.SceneName));
        Assert.Equal(["Lamp"], loader.Scene.GetRootGameObjects().Select(o => o.Name));
        Assert.Equal(1f, loader.Progress);
        Assert.Contains("#### load start Scene A.b:Hall:more####", Console.Texts(ConsoleSeverity.Log));

        AssetLoaderPool.Put(loader, true);
        // Unloading the scene takes a frame after the loader is put back.
        Host.Step();

        Assert.False(HallIsLoaded);
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.False(loader.IsDone);
    }

    [Theory]
    [InlineData(LoadMode.Sync, "A.b:Cellar", "scene not exists! Uri=A.b:Cellar Scene=Cellar")]
    [InlineData(LoadMode.Async, "A.b:Cellar", "scene not exists! Uri=A.b:Cellar Scene=Cellar")]
    [InlineData(LoadMode.Async, "A.b", "[SceneLoader]invalid uri, expected bundle:name Uri=A.b")]
    [InlineData(LoadMode.Sync, "nowhere.b:Hall", "nowhere.b not exists.")]
    public void An_unknown_scene_or_a_bad_uri_finishes_with_an_error_and_disposes_cleanly(LoadMode mode, string uri, string error)
    {
        var loader = Started<SceneLoader>(uri, mode);
        StepUntilDone(loader);

        Assert.Equal(error, loader.Error);
        Assert.False(loader.Scene.IsValid);

        // There is no scene to unload here, and disposal must cope with that without logging an
        // exception.
        AssetLoaderPool.Put(loader, true);
        Assert.True(loader.IsDisposed);
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.DoesNotContain(Log.At("Error"), line => line.Contains("释放资源异常", StringComparison.Ordinal));
    }

    [Fact]
    public void Changing_the_mode_during_the_request_warns_and_leaves_the_request_as_it_was()
    {
        // Loading a scene in Single mode would destroy this object, so its survival proves that
        // the request stayed additive.
        var bystander = new GameObject("Bystander");
        var loader = AssetLoaderPool.Get<SceneLoader>("A.b:Hall");
        loader.SceneMode = LoadSceneMode.Additive;
        loader.FluntStart();
        while (loader.Progress < 0.5f) Host.Step();

        loader.SceneMode = LoadSceneMode.Single;
        loader.AllowSceneActivation = false;
        StepUntilDone(loader);

        // The property takes the new value even though the running request does not.
        Assert.Equal(LoadSceneMode.Single, loader.SceneMode);
        Assert.False(bystander.IsNull());
        Assert.True(HallIsLoaded);
        Assert.Equal(
        [
            "[SceneLoader]change LoadSceneMode as Single at load time may cause potential errors.Uri=A.b:Hall",
            "[SceneLoader]change AllowSceneActivation as False at load time may cause potential errors.Uri=A.b:Hall",
        ], Log.At("Warning"));
    }

    [Fact]
    public void Held_activation_keeps_the_loader_short_of_done()
    {
        var loader = AssetLoaderPool.Get<SceneLoader>("A.b:Hall");
        loader.SceneMode = LoadSceneMode.Additive;
        loader.AllowSceneActivation = false;
        loader.FluntStart();
        Host.Step(20);

        Assert.False(loader.IsDone);
        // The bundle counts 1 and the held scene request stops at 0.9, so the loader rests at 0.95
        // until activation is allowed.
        Assert.Equal((1f + 0.9f) * 0.5f, loader.Progress);
        Assert.False(HallIsLoaded);
        // Both options were set before the start, which is the proper time and gives no warning.
        Assert.Empty(Log.At("Warning"));
    }

    [Fact]
    public void A_scene_whose_loader_was_disposed_while_it_loaded_is_unloaded_once_it_arrives()
    {
        var loader = AssetLoaderPool.Get<SceneLoader>("A.b:Hall");
        loader.SceneMode = LoadSceneMode.Additive;
        loader.FluntStart();
        while (loader.Progress < 0.5f) Host.Step();

        // The scene request is already running and the scene may still arrive, so the loader has
        // to unload it afterwards.
        AssetLoaderPool.Put(loader, true);
        Host.Step(3);

        Assert.False(loader.IsDone);
        Assert.False(HallIsLoaded);
        // Only the scene that was there from the beginning is left.
        Assert.Equal(1, SceneManager.SceneCount);
    }
}
