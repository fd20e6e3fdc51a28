namespace Engine.Content;

/// <summary>What the two manifest forms share: the listed bundles in order, each with its hash and variant.</summary>
public abstract class BundleManifestBase : EngineObject
{
    private readonly Dictionary<string, ManifestBundle> bundles = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    private protected BundleManifestBase(IEnumerable<ManifestBundle> bundles)
    {
        foreach (ManifestBundle bundle in bundles)
        {
            if (!this.bundles.TryAdd(bundle.Name, bundle))
                throw new ArgumentException($"The bundle \"{bundle.Name}\" is listed twice.", nameof(bundles));
            order.Add(bundle.Name);
        }
    }

    private protected IEnumerable<ManifestBundle> Bundles => order.Select(name => bundles[name]);

    public string[] GetAllAssetBundles() => order.ToArray();

    public string[] GetAllAssetBundlesWithVariant() => order.Where(name => bundles[name].Variant is not null).ToArray();

    public abstract string[] GetDirectDependencies(string assetBundleName);

    public abstract string[] GetAllDependencies(string assetBundleName);

    /// <summary>The bundle's hash; zero for a bundle the manifest does not list.</summary>
    public UInt128 GetAssetBundleHash(string assetBundleName) =>
        bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Hash : UInt128.Zero;

    /// <summary>The dependency list the manifest stores for the bundle; empty for a bundle it does not list.</summary>
    private protected string[] Listed(string assetBundleName) =>
        bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Dependencies.ToArray() : [];

    /// <summary>Makes a manifest of read bundles, turning a name listed twice into a format error of the file.</summary>
    private protected static T Make<T>(string file, Func<T> make)
    {
        try
        {
            return make();
        }
        catch (ArgumentException e)
        {
            throw new ContentFormatException(file, "$.bundles", e.Message);
        }
    }
}
