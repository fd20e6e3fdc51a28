using System.Collections;
using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Builds a bundle from the stream it owns, synchronously or over frames. The stream is closed once the bundle is
/// built or the loader is disposed; disposal unloads the bundle with every object loaded from it.
/// </summary>
[ScriptFacing]
public sealed class StreamAssetBundleLoader : AssetLoaderBase
{
    private const string CreateFailed = "create AssetBundle from stream failed!";

    private Stream? mStream;
    private Routine? mRunner;
    private AssetBundleCreateRequest? mCreateRequest;

    public AssetBundle? AssetBundle => Result as AssetBundle;

    /// <summary>The creation request's progress while one exists, else 0.</summary>
    public override float Progress => mCreateRequest?.Progress ?? 0f;

    /// <summary>Takes ownership of <paramref name="stream"/>, closing a stream given before.</summary>
    public StreamAssetBundleLoader SetStream(Stream stream)
    {
        mStream?.Dispose();
        mStream = stream;
        return this;
    }

    protected override void OnStart()
    {
        if (mStream is null)
        {
            Fail();
            return;
        }
        if (Mode == LoadMode.Sync)
        {
            var bundle = AssetBundle.LoadFromStream(mStream);
            CloseStream();
            FinishWith(bundle);
            return;
        }
        mCreateRequest = AssetBundle.LoadFromStreamAsync(mStream);
        mRunner = StartRoutine(WaitForCreation(mCreateRequest));
    }

    protected override void OnDispose()
    {
        LoaderRoutine.Stop(ref mRunner);
        mCreateRequest?.Cancel();
        mCreateRequest = null;
        if (EngineObject.IsAlive(AssetBundle)) AssetBundle!.Unload(true);
        CloseStream();
        base.OnDispose();
    }

    private IEnumerator WaitForCreation(AssetBundleCreateRequest request)
    {
        while (!request.IsDone) yield return null;
        CloseStream();
        FinishWith(request.AssetBundle);
    }

    private void FinishWith(AssetBundle? bundle)
    {
        if (bundle is null) Fail();
        else Finish(null, bundle);
    }

    private void Fail()
    {
        Log.Error((object)("[StreamAssetBundleLoader]create from stream failed " + Uri));
        Finish(CreateFailed, null);
    }

    private void CloseStream()
    {
        mStream?.Dispose();
        mStream = null;
    }
}
