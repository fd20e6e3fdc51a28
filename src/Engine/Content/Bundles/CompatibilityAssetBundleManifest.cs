using System.Text.Json;
using Engine.Scripting;

namespace Engine.Content;

/// <summary>
/// The build pipeline's bundle manifest: each bundle with its hash, its variant and its full dependency list, so a
/// bundle's direct dependencies are all its dependencies, and a bundle the manifest does not list has none.
/// Stored as JSON: {"format": 1, "kind": "compatibility-manifest", "bundles": {name: {"hash", "variant", "dependencies"}}}.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class CompatibilityAssetBundleManifest : EngineObject, IBundleManifest
{
    public const string Kind = "compatibility-manifest";

    private readonly Dictionary<string, ManifestBundle> _bundles = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    private CompatibilityAssetBundleManifest(IEnumerable<ManifestBundle> bundles)
    {
        foreach (ManifestBundle bundle in bundles)
        {
            if (!_bundles.TryAdd(bundle.Name, bundle))
                throw new ArgumentException($"The bundle \"{bundle.Name}\" is listed twice.", nameof(bundles));
            _order.Add(bundle.Name);
        }
    }

    /// <summary>A manifest of bundles whose dependency lists are already full lists.</summary>
    public static CompatibilityAssetBundleManifest Create(IEnumerable<ManifestBundle> bundles) => new(bundles);

    public string[] GetAllAssetBundles() => _order.ToArray();

    public string[] GetAllAssetBundlesWithVariant() => _order.Where(name => _bundles[name].Variant is not null).ToArray();

    public string[] GetDirectDependencies(string assetBundleName) => GetAllDependencies(assetBundleName);

    public string[] GetAllDependencies(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Dependencies.ToArray() : [];

    public UInt128 GetAssetBundleHash(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Hash : UInt128.Zero;

    public byte[] ToJson() => ManifestJson.Write(writer =>
    {
        ManifestJson.WriteHeader(writer, Kind);
        writer.WriteStartObject("bundles");
        foreach (string name in _order)
        {
            writer.WriteStartObject(name);
            ManifestJson.WriteBundleFields(writer, _bundles[name], _bundles[name].Dependencies);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    });

    internal static CompatibilityAssetBundleManifest Read(string file, ReadOnlyMemory<byte> json)
    {
        using JsonDocument document = ManifestJson.Parse(file, json, Kind);
        JsonElement bundles = ManifestJson.Member(file, document.RootElement, "bundles", JsonValueKind.Object, "$");
        var read = new List<ManifestBundle>();
        foreach (JsonProperty bundle in bundles.EnumerateObject())
        {
            if (bundle.Name.Length == 0)
                throw new ContentFormatException(file, "$.bundles", "a bundle has an empty name.");
            read.Add(ManifestJson.Bundle(file, bundle.Name, bundle.Value, "$.bundles." + bundle.Name));
        }
        try
        {
            return new CompatibilityAssetBundleManifest(read);
        }
        catch (ArgumentException e)
        {
            throw new ContentFormatException(file, "$.bundles", e.Message);
        }
    }
}
