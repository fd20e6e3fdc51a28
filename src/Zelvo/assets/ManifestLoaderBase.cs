using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Reads the manifest asset "AssetBundleManifest" of the manifest bundle (its URI) synchronously, without
/// dependencies, then unloads the bundle keeping only the manifest object.
/// </summary>
[ScriptFacing]
public abstract class ManifestLoaderBase<TManifest> : AssetLoaderBase
    where TManifest : BundleManifestBase
{
    public const string AssetName = "AssetBundleManifest";

    /// <summary>The manifest once loaded.</summary>
    public TManifest? Mainfest => Result as TManifest;

    protected override void OnStart()
    {
        var bundleLoader = AssetLoaderPool.Get<AssetBundleLoader>(Uri);
        bundleLoader.IgnoreDependency = true;
        bundleLoader.AsSync().FluntStart();
        if (!string.IsNullOrEmpty(bundleLoader.Error) || bundleLoader.AssetBundle is not { } bundle)
        {
            AssetLoaderPool.Put(bundleLoader);
            Finish(string.IsNullOrEmpty(bundleLoader.Error) ? Uri + " not exists." : bundleLoader.Error, null);
            return;
        }
        var manifest = bundle.LoadAsset<TManifest>(AssetName);
        bundle.Unload(false);
        AssetLoaderPool.Put(bundleLoader);
        if (manifest is null) Finish("[" + GetType().Name + "]" + AssetName + " not exists in " + Uri, null);
        else Finish(null, manifest);
    }
}

/// <summary>Reads the engine's manifest form.</summary>
[ScriptFacing]
public sealed class ManifestLoader : ManifestLoaderBase<AssetBundleManifest>;

/// <summary>Reads the build pipeline's manifest form, the one installed by default.</summary>
[ScriptFacing]
public sealed class CompatibilityManifestLoader : ManifestLoaderBase<CompatibilityAssetBundleManifest>;
