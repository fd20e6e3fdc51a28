using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// A repository that reads its manifest through <typeparamref name="TLoader"/> on the first question and keeps it
/// until <see cref="Invalidate"/>. Without a manifest (missing or damaged "manifest.b") it logs one error and answers
/// empty lists until invalidated.
/// </summary>
[ScriptFacing]
public abstract class ManifestRepositoryBase<TManifest, TLoader> : IManifestRepository
    where TManifest : BundleManifestBase
    where TLoader : ManifestLoaderBase<TManifest>
{
    private TManifest? mCachedManifest;
    private bool unavailable;

    /// <summary>Forgets the manifest and drops the parked manifest loaders, so the next question reads the new manifest.</summary>
    public void Invalidate()
    {
        mCachedManifest = null;
        unavailable = false;
        AssetLoaderPool.DiscardParked(typeof(TLoader), ManifestRepository.FileName);
        AssetLoaderPool.DiscardParked(typeof(AssetBundleLoader), ManifestRepository.FileName);
    }

    public string[] GetAllAssetBundles() => Manifest()?.GetAllAssetBundles() ?? [];

    public string[] GetDirectDependencies(string uri) => Manifest()?.GetDirectDependencies(uri) ?? [];

    public string[] GetAllDependencies(string uri) => Manifest()?.GetAllDependencies(uri) ?? [];

    public string[] GetAllAssetBundlesWithVariant() => Manifest()?.GetAllAssetBundlesWithVariant() ?? [];

    public UInt128 GetAssetBundleHash(string uri) => Manifest()?.GetAssetBundleHash(uri) ?? UInt128.Zero;

    private TManifest? Manifest()
    {
        if (EngineObject.IsAlive(mCachedManifest) || unavailable) return mCachedManifest;
        var loader = AssetLoaderPool.Get<TLoader>(ManifestRepository.FileName);
        loader.AsSync().FluntStart();
        mCachedManifest = loader.Mainfest;
        AssetLoaderPool.Put(loader);
        if (mCachedManifest is null)
        {
            unavailable = true;
            Log.Error((object)("[ManifestRepository]no bundle manifest, bundles load without dependencies: " + loader.Error));
        }
        return mCachedManifest;
    }
}

/// <summary>The repository over the build pipeline's manifest form; installed by default.</summary>
[ScriptFacing]
public sealed class CompatibilityManifestRepository : ManifestRepositoryBase<CompatibilityAssetBundleManifest, CompatibilityManifestLoader>;

/// <summary>The repository over the engine's manifest form.</summary>
[ScriptFacing]
public sealed class DefaultManifestRepository : ManifestRepositoryBase<AssetBundleManifest, ManifestLoader>;
