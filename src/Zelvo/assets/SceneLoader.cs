using System.Collections;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Loads a scene that a bundle carries: URI bundle ":" scene. Disposal unloads the scene, gives the bundle back
/// and ticks the Lua environment. With <see cref="AllowSceneActivation"/> false an asynchronous load stops short
/// of activating and the loader does not finish.
/// </summary>
[ScriptFacing]
public sealed class SceneLoader : AssetLoaderBase
{
    private BundleStage? bundleStage;
    private Routine? mRunCoroutine;
    private SceneLoadOperation? sceneRequest;
    private float mSceneLoadingProgress;
    private LoadSceneMode mSceneMode = LoadSceneMode.Single;
    private bool mAllowSceneActivation = true;

    public string? AssetBundleName { get; private set; }

    public string? SceneName { get; private set; }

    public Scene Scene => Result is Scene scene ? scene : default;

    public override float Progress => ((bundleStage?.Progress ?? 0f) + mSceneLoadingProgress) * 0.5f;

    /// <summary>Read when the scene request is made; a change while loading is warned about and reaches no running request.</summary>
    public LoadSceneMode SceneMode
    {
        get => mSceneMode;
        set
        {
            if (value == mSceneMode) return;
            WarnIfLoading("[{0}]change LoadSceneMode as {1} at load time may cause potential errors.Uri={2}", value.ToString());
            mSceneMode = value;
        }
    }

    /// <summary>Read when the scene request is made; a change while loading is warned about and reaches no running request.</summary>
    public bool AllowSceneActivation
    {
        get => mAllowSceneActivation;
        set
        {
            if (value == mAllowSceneActivation) return;
            WarnIfLoading("[{0}]change AllowSceneActivation as {1} at load time may cause potential errors.Uri={2}", value ? "True" : "False");
            mAllowSceneActivation = value;
        }
    }

    protected override void OnStart()
    {
        if (AssetUri.Split(Uri) is not { } parts)
        {
            Finish(AssetUri.Invalid(nameof(SceneLoader), Uri), null);
            return;
        }
        AssetBundleName = parts[0];
        SceneName = parts[1];
        bundleStage = new BundleStage(AssetBundleName);
        mRunCoroutine = StartRoutine(Run(bundleStage));
    }

    protected override void OnDispose()
    {
        LoaderRoutine.Stop(ref mRunCoroutine);
        if (sceneRequest is { IsDone: false } request) request.Completed += UnloadAbandoned;
        sceneRequest = null;
        if (Scene.IsValid) Unload(Scene);
        bundleStage?.Release();
        bundleStage = null;
        LuaModule.Instance?.Env?.Tick();
        base.OnDispose();
    }

    private IEnumerator Run(BundleStage stage)
    {
        EngineConsole.Log("#### load start Scene " + Uri + "####");
        yield return stage.Run(Mode, Uri);
        if (stage.Error is not null)
        {
            Finish(stage.Error, null);
            yield break;
        }
        if (!SceneRegistry.Contains(SceneName!))
        {
            Finish("scene not exists! Uri=" + Uri + " Scene=" + SceneName, null);
            yield break;
        }
        switch (Mode)
        {
            case LoadMode.Sync:
                SceneManager.LoadScene(SceneName!, mSceneMode);
                mSceneLoadingProgress = 1f;
                break;
            case LoadMode.Async:
                sceneRequest = SceneManager.LoadSceneAsync(SceneName!, mSceneMode);
                sceneRequest.AllowSceneActivation = mAllowSceneActivation;
                while (!sceneRequest.IsDone)
                {
                    mSceneLoadingProgress = sceneRequest.Progress;
                    yield return null;
                }
                sceneRequest = null;
                mSceneLoadingProgress = 1f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Mode), Mode, null);
        }
        Finish(null, SceneManager.GetSceneByName(SceneName!));
    }

    private void WarnIfLoading(string format, string value)
    {
        if (IsStarted && !IsDone) Log.Warning(format, GetType().Name, value, Uri);
    }

    /// <summary>A scene whose loader went away while it loaded is unloaded as soon as it has arrived.</summary>
    private static void UnloadAbandoned(AsyncOperation operation)
    {
        if (operation is SceneLoadOperation { Scene.IsValid: true } loaded) Unload(loaded.Scene);
    }

    private static void Unload(Scene scene)
    {
        try
        {
            SceneManager.UnloadSceneAsync(scene);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning((object)("[SceneLoader]scene " + scene.Name + " stays loaded: " + e.Message));
        }
    }
}
