namespace Engine.Content;

/// <summary>What both manifest forms answer about the bundles of a build.</summary>
public interface IBundleManifest
{
    string[] GetAllAssetBundles();

    string[] GetAllAssetBundlesWithVariant();

    string[] GetDirectDependencies(string assetBundleName);

    string[] GetAllDependencies(string assetBundleName);

    UInt128 GetAssetBundleHash(string assetBundleName);
}
