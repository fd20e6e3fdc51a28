namespace Engine.Content;

/// <summary>What the two manifest forms share: the listed bundles in order, each with its hash and variant.</summary>
public abstract class BundleManifestBase : EngineObject
{
    private readonly Dictionary<string, ManifestBundle> _bundles = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    private protected BundleManifestBase(IEnumerable<ManifestBundle> bundles)
    {
        foreach (ManifestBundle bundle in bundles)
        {
            if (!_bundles.TryAdd(bundle.Name, bundle))
                throw new ArgumentException($"The bundle \"{bundle.Name}\" is listed twice.", nameof(bundles));
            _order.Add(bundle.Name);
        }
    }

    private protected IEnumerable<ManifestBundle> Bundles => _order.Select(name => _bundles[name]);

    public string[] GetAllAssetBundles() => _order.ToArray();

    public string[] GetAllAssetBundlesWithVariant() => _order.Where(name => _bundles[name].Variant is not null).ToArray();

    public abstract string[] GetDirectDependencies(string assetBundleName);

    public abstract string[] GetAllDependencies(string assetBundleName);

    /// <summary>The bundle's hash; zero for a bundle the manifest does not list.</summary>
    public UInt128 GetAssetBundleHash(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Hash : UInt128.Zero;

    /// <summary>The dependency list the manifest stores for the bundle; empty for a bundle it does not list.</summary>
    private protected string[] Listed(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Dependencies.ToArray() : [];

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
