using Engine.Content;

namespace Zelvo.Fixtures;

/// <summary>Manifest bundles for tests and benchmarks: "manifest.b" holding a compatibility manifest of a dependency graph.</summary>
public static class BundleBuilder
{
    /// <summary>The manifest bundle of the graph, each bundle listed with the dependencies given (full lists, as the form keeps them).</summary>
    public static byte[] Manifest(params (string Name, string[] Dependencies)[] graph)
    {
        var manifest = CompatibilityAssetBundleManifest.Create(
            graph.Select(bundle => new ManifestBundle(bundle.Name, (UInt128)(uint)bundle.Name.GetHashCode(StringComparison.Ordinal), null, bundle.Dependencies)));
        return new AssetBundleWriter()
            .AddAsset(ManifestLoaderBase<CompatibilityAssetBundleManifest>.AssetName, typeof(CompatibilityAssetBundleManifest), manifest.ToJson())
            .Build();
    }
}
