using System.IO.Hashing;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Zelvo.Pack;

/// <summary>
/// Turns the bundle folders of the content into bundle files and the manifest bundle. Each folder "bundles/&lt;name&gt;/"
/// becomes the bundle "bundles/&lt;name&gt;.b": its scene descriptions ("*.scene.json") become scenes, its template
/// descriptions assets of type GameObject, its pictures textures and every other file a text asset, each named by its
/// path below the folder without the extension. An optional "bundle.json" names the bundles it depends on:
/// {"dependencies": ["bundles/common.b"]}. The manifest "manifest.b" lists every bundle with its full dependency list.
/// </summary>
internal static class BundlePacker
{
    public const string Folder = "bundles";
    public const string Settings = "bundle.json";
    public const string Extension = ".b";

    private const string SceneExtension = ".scene.json";
    private const string TemplateExtension = ".template.json";
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Whether a content file belongs to a bundle folder rather than being packed as itself.</summary>
    public static bool IsBundleSource(string virtualPath) => virtualPath.StartsWith(Folder + "/", StringComparison.Ordinal);

    /// <summary>The bundle files (virtual path, bytes) of the content's bundle folders, with the manifest bundle; none without bundles.</summary>
    public static List<(string VirtualPath, byte[] Bytes)> Build(string contentFolder, IEnumerable<string> virtualPaths)
    {
        var sources = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in virtualPaths.Where(IsBundleSource))
        {
            var parts = path.Split('/', 3);
            if (parts.Length < 3)
                throw new ArgumentException($"\"{path}\" lies directly in \"{Folder}/\"; bundle content goes into a folder per bundle.");
            var bundle = Folder + "/" + parts[1] + Extension;
            if (!sources.TryGetValue(bundle, out var files))
                sources.Add(bundle, files = []);
            files.Add(parts[2]);
        }
        if (sources.Count == 0) return [];

        var built = new List<(string, byte[])>();
        var listed = new List<ManifestBundle>();
        foreach (var (bundle, files) in sources)
        {
            var folder = Path.Combine(contentFolder, Folder, bundle[(Folder.Length + 1)..^Extension.Length]);
            var bytes = BuildBundle(folder, files.Where(f => f != Settings));
            built.Add((bundle, bytes));
            listed.Add(new ManifestBundle(bundle, XxHash128.HashToUInt128(bytes), null, Dependencies(folder, files, sources)));
        }
        var direct = AssetBundleManifest.Create(listed);
        var manifest = CompatibilityAssetBundleManifest.Create(listed.Select(b => b with { Dependencies = direct.GetAllDependencies(b.Name) }));
        var manifestBundle = new AssetBundleWriter().AddAsset(ManifestLoaderBase<CompatibilityAssetBundleManifest>.AssetName,
            typeof(CompatibilityAssetBundleManifest), manifest.ToJson()).Build();
        built.Add((ManifestRepository.FileName, manifestBundle));
        return built;
    }

    private static byte[] BuildBundle(string folder, IEnumerable<string> files)
    {
        var writer = new AssetBundleWriter();
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, file));
            if (file.EndsWith(SceneExtension, StringComparison.Ordinal))
                writer.AddScene(file[..^SceneExtension.Length], bytes);
            else if (file.EndsWith(TemplateExtension, StringComparison.Ordinal))
                writer.AddAsset(file[..^TemplateExtension.Length], typeof(GameObject), bytes);
            else if (PictureExtensions.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                writer.AddAsset(WithoutExtension(file), typeof(Texture2D), bytes);
            else if (RenderAssetKinds.AssetOf(file) is var (name, type))
                writer.AddAsset(name, type, bytes);
            else
                writer.AddAsset(WithoutExtension(file), typeof(TextAsset), bytes);
        }
        return writer.Build();
    }

    private static string WithoutExtension(string file)
    {
        var dot = file.LastIndexOf('.');
        return dot > file.LastIndexOf('/') + 1 ? file[..dot] : file;
    }

    private static List<string> Dependencies(string folder, List<string> files, SortedDictionary<string, List<string>> bundles)
    {
        if (!files.Contains(Settings)) return [];
        var settings = Path.Combine(folder, Settings);
        using var json = JsonDocument.Parse(File.ReadAllBytes(settings));
        if (json.RootElement.ValueKind != JsonValueKind.Object || !json.RootElement.TryGetProperty("dependencies", out var list)
            || list.ValueKind != JsonValueKind.Array)
            throw new ArgumentException(settings + ": expected {\"dependencies\": [bundle names]}.");
        var names = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : "";
            if (!bundles.ContainsKey(name))
                throw new ArgumentException(settings + ": \"" + name + "\" is not a bundle of the content.");
            names.Add(name);
        }
        return names;
    }
}
