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
public sealed class AssetBundleManifest : BundleManifestBase
{
    public const string Kind = "manifest";

    private AssetBundleManifest(IEnumerable<ManifestBundle> bundles)
        : base(bundles)
    {
    }

    public static AssetBundleManifest Create(IEnumerable<ManifestBundle> bundles) => new(bundles);

    /// <summary>The bundle's own dependency list; empty for a bundle the manifest does not list.</summary>
    public override string[] GetDirectDependencies(string assetBundleName) => Listed(assetBundleName);

    /// <summary>Every bundle reached through dependencies, nearest first, the bundle itself left out.</summary>
    public override string[] GetAllDependencies(string assetBundleName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var order = new List<string>();
        var queue = new Queue<string>([assetBundleName]);
        while (queue.Count > 0)
        {
            foreach (string dependency in Listed(queue.Dequeue()))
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

    public byte[] ToJson() => ManifestJson.Write(writer =>
    {
        ManifestJson.WriteHeader(writer, Kind);
        writer.WriteStartArray("bundles");
        foreach (ManifestBundle bundle in Bundles)
        {
            writer.WriteStartObject();
            writer.WriteString("name", bundle.Name);
            ManifestJson.WriteBundleFields(writer, bundle);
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
        return Make(file, () => new AssetBundleManifest(read));
    }
}
