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
public sealed class CompatibilityAssetBundleManifest : BundleManifestBase
{
    public const string Kind = "compatibility-manifest";

    private CompatibilityAssetBundleManifest(IEnumerable<ManifestBundle> bundles)
        : base(bundles)
    {
    }

    /// <summary>A manifest of bundles whose dependency lists are already full lists.</summary>
    public static CompatibilityAssetBundleManifest Create(IEnumerable<ManifestBundle> bundles) => new(bundles);

    public override string[] GetDirectDependencies(string assetBundleName) => Listed(assetBundleName);

    public override string[] GetAllDependencies(string assetBundleName) => Listed(assetBundleName);

    public byte[] ToJson() => ManifestJson.Write(writer =>
    {
        ManifestJson.WriteHeader(writer, Kind);
        writer.WriteStartObject("bundles");
        foreach (ManifestBundle bundle in Bundles)
        {
            writer.WriteStartObject(bundle.Name);
            ManifestJson.WriteBundleFields(writer, bundle);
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
        return Make(file, () => new CompatibilityAssetBundleManifest(read));
    }
}
