/*
 * Loads one asset in two stages. OnStart splits the URI, settles the asset type and starts the Run
 * routine, which first waits for a BundleStage to bring in the bundle and then asks that bundle
 * for the asset. Bad URIs, bundle errors and missing assets end in Finish with an error. The stage
 * is kept after success and released only in OnDispose.
 */
using System.Collections;
using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Loads one asset out of a bundle: URI bundle ":" asset, optionally ":" type (a registered asset type name;
/// any type otherwise). The asset lives as long as somebody holds its bundle's loader.
/// </summary>
[ScriptFacing]
public sealed class AssetLoader : AssetLoaderBase
{
    private BundleStage? bundleStage;
    private Routine? mRunCoroutine;
    private float mAssetLoadingProgress;

    public string? AssetBundleName { get; private set; }

    public string? AssetName { get; private set; }

    public Type? AssetType { get; private set; }

    /// <summary>
    /// Each stage counts for half: with the bundle loaded and the asset at 0.4, this gives (1 +
    /// 0.4) * 0.5 = 0.7.
    /// </summary>
    public override float Progress => ((bundleStage?.Progress ?? 0f) + mAssetLoadingProgress) * 0.5f;

    protected override void OnStart()
    {
        if (AssetUri.Split(Uri) is not { } parts)
        {
            // Finishes within Start, before any stage or routine exists.
            Finish(AssetUri.Invalid(nameof(AssetLoader), Uri), null);
            return;
        }
        AssetBundleName = parts[0];
        AssetName = parts[1];
        if (parts.Length > 2)
        {
            AssetType = AssetBundle.FindAssetType(parts[2]);
            if (AssetType is null) Log.Warning((object)("[AssetLoader]Invalid asset type-> " + parts[2]));
        }
        // An unknown type name only warns and then loads like a URI without one, accepting any
        // EngineObject.
        AssetType ??= typeof(EngineObject);
        bundleStage = new BundleStage(AssetBundleName);
        mRunCoroutine = StartRoutine(Run(bundleStage));
    }

    protected override void OnDispose()
    {
        // The routine stops before the stage is released, so it cannot resume and use a bundle
        // this loader has given up.
        LoaderRoutine.Stop(ref mRunCoroutine);
        bundleStage?.Release();
        bundleStage = null;
        base.OnDispose();
    }

    private IEnumerator Run(BundleStage stage)
    {
        yield return stage.Run(Mode, Uri);
        if (stage.Error is not null)
        {
            Finish(stage.Error, null);
            yield break;
        }
        var bundle = stage.Loader!.AssetBundle!;
        // Mode is read again here, so a change made while the bundle was loading decides how the
        // asset is loaded.
        switch (Mode)
        {
            case LoadMode.Sync:
                var asset = bundle.LoadAsset(AssetName!, AssetType!);
                mAssetLoadingProgress = 1f;
                FinishWith(asset);
                break;
            case LoadMode.Async:
                var request = bundle.LoadAssetAsync(AssetName!, AssetType!);
                while (!request.IsDone)
                {
                    mAssetLoadingProgress = request.Progress;
                    yield return null;
                }
                mAssetLoadingProgress = 1f;
                FinishWith(request.Asset);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Mode), Mode, null);
        }
    }

    private void FinishWith(EngineObject? asset)
    {
        // A missing asset is not an exception; it becomes a load error.
        if (asset is null) Finish("asset not exists! Uri=" + Uri + " Asset=" + AssetName, null);
        else Finish(null, asset);
    }
}
