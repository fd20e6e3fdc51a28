namespace Zelvo;

/// <summary>Answers dependency questions about the bundles from one cached manifest.</summary>
public interface IManifestRepository
{
    /// <summary>Forgets the cached manifest, so the next question reads the manifest bundle again.</summary>
    void Invalidate();

    string[] GetAllAssetBundles();

    string[] GetDirectDependencies(string uri);

    string[] GetAllDependencies(string uri);

    string[] GetAllAssetBundlesWithVariant();

    UInt128 GetAssetBundleHash(string uri);
}
