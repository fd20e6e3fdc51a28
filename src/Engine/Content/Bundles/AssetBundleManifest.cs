using System.Text.Json;
using Engine.Scripting;

namespace Engine.Content;

/// <summary>
/// The engine's bundle manifest: each bundle with its hash, its variant and its direct dependencies; the full
/// dependency list of a bundle is worked out from those (a cycle ends the walk, and a bundle never depends on itself).
/// Stored as JSON: {"format": 1, "kind": "manifest", "bundles": [{"name", "hash", "variant", "dependencies"}]}.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class AssetBundleManifest : EngineObject, IBundleManifest
{
    public const string Kind = "manifest";

    private readonly Dictionary<string, ManifestBundle> _bundles;
    private readonly string[] _order;

    private AssetBundleManifest(IEnumerable<ManifestBundle> bundles)
    {
        _bundles = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        foreach (ManifestBundle bundle in bundles)
        {
            if (!_bundles.TryAdd(bundle.Name, bundle))
                throw new ArgumentException($"The bundle \"{bundle.Name}\" is listed twice.", nameof(bundles));
        }
        _order = _bundles.Keys.ToArray();
    }

    public static AssetBundleManifest Create(IEnumerable<ManifestBundle> bundles) => new(bundles);

    public string[] GetAllAssetBundles() => _order.ToArray();

    public string[] GetAllAssetBundlesWithVariant() => _order.Where(name => _bundles[name].Variant is not null).ToArray();

    /// <summary>The bundle's own dependency list; empty for a bundle the manifest does not list.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Dependencies.ToArray() : [];

    /// <summary>Every bundle reached through dependencies, nearest first, the bundle itself left out.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var order = new List<string>();
        var queue = new Queue<string>([assetBundleName]);
        while (queue.Count > 0)
        {
            foreach (string dependency in GetDirectDependencies(queue.Dequeue()))
            {
                if (seen.Add(dependency))
                {
                    order.Add(dependency);
                    queue.Enqueue(dependency);
                }
            }
        }
        return order.ToArray();
    }

    /// <summary>The bundle's hash; zero for a bundle the manifest does not list.</summary>
    public UInt128 GetAssetBundleHash(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName, out ManifestBundle? bundle) ? bundle.Hash : UInt128.Zero;

    public byte[] ToJson() => ManifestJson.Write(writer =>
    {
        ManifestJson.WriteHeader(writer, Kind);
        writer.WriteStartArray("bundles");
        foreach (string name in _order)
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            ManifestJson.WriteBundleFields(writer, _bundles[name], _bundles[name].Dependencies);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    });

    internal static AssetBundleManifest Read(string file, ReadOnlyMemory<byte> json)
    {
        using JsonDocument document = ManifestJson.Parse(file, json, Kind);
        JsonElement bundles = ManifestJson.Member(file, document.RootElement, "bundles", JsonValueKind.Array, "$");
        var read = new List<ManifestBundle>();
        int i = 0;
        foreach (JsonElement bundle in bundles.EnumerateArray())
        {
            string place = $"$.bundles[{i++}]";
            string name = bundle.ValueKind == JsonValueKind.Object && bundle.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } text
                ? text
                : throw new ContentFormatException(file, place + ".name", "expected a bundle name.");
            read.Add(ManifestJson.Bundle(file, name, bundle, place));
        }
        try
        {
            return new AssetBundleManifest(read);
        }
        catch (ArgumentException e)
        {
            throw new ContentFormatException(file, "$.bundles", e.Message);
        }
    }
}
