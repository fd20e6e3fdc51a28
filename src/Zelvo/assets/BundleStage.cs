using System.Collections;

namespace Zelvo;

/// <summary>
/// The first stage of the asset and scene loaders: hold one count of the bundle's shared loader, with
/// dependencies and the client's mode, and wait until it is done, reporting its progress.
/// </summary>
internal sealed class BundleStage(string bundleName)
{
    public AssetBundleLoader? Loader { get; private set; }

    public float Progress { get; private set; }

    /// <summary>The error the client finishes with once the stage is over, or null when the bundle is there.</summary>
    public string? Error { get; private set; }

    public IEnumerator Run(LoadMode mode, string clientUri)
    {
        Loader = AssetLoaderPool.Get<AssetBundleLoader>(bundleName);
        Loader.IgnoreDependency = false;
        Loader.SetMode(mode).FluntStart();
        while (!Loader.IsDone)
        {
            Progress = Loader.Progress;
            yield return null;
        }
        if (!string.IsNullOrEmpty(Loader.Error)) Error = Loader.Error;
        else if (Loader.AssetBundle is null) Error = "assetbundle not exists! Uri=" + clientUri;
        else Progress = 1f;
    }

    /// <summary>Gives the count back at once; the bundle goes with its last holder.</summary>
    public void Release()
    {
        AssetLoaderPool.Put(Loader, true);
        Loader = null;
    }
}
