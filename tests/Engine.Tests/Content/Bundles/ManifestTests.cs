/*
 * Checks the two manifest forms by writing a small dependency graph to JSON, reading it back and
 * asking for names, dependencies, variants and hashes. The engine form is given direct
 * dependencies and works out the full lists itself. The compatibility form is given full lists
 * that the engine form has already worked out, and gives them back for both questions. A last set
 * of damaged texts checks that reading fails with an error that names the file and the place.
 */
using System.Text;
using Engine.Content;

namespace Engine.Tests.Content.Bundles;

public class ManifestTests
{
    /// <summary>
    /// The hash carries the name's length in its upper 64 bits and 0xabc in its lower ones, so "A"
    /// gives 1 &lt;&lt; 64 | 0xabc and both halves must survive the JSON. Only B gets a variant.
    /// </summary>
    private static ManifestBundle Bundle(string name, params string[] dependencies) =>
        new(name, (UInt128)name.Length << 64 | 0xabc, name == "B" ? "hd" : null, dependencies);

    /// <summary>
    /// A reaches D only through C, E depends on itself, and G and H depend on each other.
    /// </summary>
    private static readonly ManifestBundle[] Graph =
    [
        Bundle("A", "B", "C"), Bundle("B"), Bundle("C", "D"), Bundle("D"), Bundle("E", "E"), Bundle("G", "H"), Bundle("H", "G"),
    ];

    [Fact]
    public void TheEngineFormWorksOutFullListsFromDirectOnesAndSurvivesCyclesAndSelfReferences()
    {
        AssetBundleManifest manifest = AssetBundleManifest.Read("manifest", AssetBundleManifest.Create(Graph).ToJson());

        Assert.Equal(["A", "B", "C", "D", "E", "G", "H"], manifest.GetAllAssetBundles());
        Assert.Equal(["B", "C"], manifest.GetDirectDependencies("A"));
        Assert.Equal(["B", "C", "D"], manifest.GetAllDependencies("A"));
        // E's only dependency is E, and a bundle is left out of its own full list. The same rule
        // gives G just H, although H leads back to G.
        Assert.Empty(manifest.GetAllDependencies("E"));
        Assert.Equal(["H"], manifest.GetAllDependencies("G"));
        Assert.Empty(manifest.GetDirectDependencies("unlisted"));
        Assert.Equal(["B"], manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal((UInt128)1 << 64 | 0xabc, manifest.GetAssetBundleHash("A"));
        Assert.Equal(UInt128.Zero, manifest.GetAssetBundleHash("unlisted"));
    }

    [Fact]
    public void TheCompatibilityFormAnswersItsFullListsAsDirectOnes()
    {
        AssetBundleManifest engine = AssetBundleManifest.Create(Graph);
        // The direct lists are replaced by full ones before writing, so A is stored with B, C and
        // D.
        CompatibilityAssetBundleManifest manifest = CompatibilityAssetBundleManifest.Read("manifest",
            CompatibilityAssetBundleManifest.Create(Graph.Select(b => b with { Dependencies = engine.GetAllDependencies(b.Name) })).ToJson());

        Assert.Equal(["B", "C", "D"], manifest.GetDirectDependencies("A"));
        Assert.Equal(manifest.GetDirectDependencies("A"), manifest.GetAllDependencies("A"));
        Assert.Empty(manifest.GetDirectDependencies("unlisted"));
        Assert.Equal(["B"], manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal(engine.GetAssetBundleHash("H"), manifest.GetAssetBundleHash("H"));
    }

    /// <summary>
    /// A row pairs a text with a fragment its error must contain. The first lacks its closing
    /// brace, and the last is well formed but lists "a" twice.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "kind": "manifest", "bundles": []""", "not valid JSON")]
    [InlineData("""{"format": 2, "kind": "manifest", "bundles": []}""", "expected a manifest")]
    [InlineData("""{"format": 1, "kind": "compatibility-manifest", "bundles": []}""", "expected a manifest")]
    [InlineData("""{"format": 1, "kind": "manifest"}""", "$.bundles")]
    [InlineData("""{"format": 1, "kind": "manifest", "bundles": [{"hash": "00000000000000000000000000000000", "dependencies": []}]}""", "$.bundles[0].name")]
    [InlineData("""{"format": 1, "kind": "manifest", "bundles": [{"name": "a", "hash": "12", "dependencies": []}]}""", "$.bundles[0].hash")]
    [InlineData("""{"format": 1, "kind": "manifest", "bundles": [{"name": "a", "hash": "00000000000000000000000000000000", "dependencies": [3]}]}""", "dependencies[0]")]
    [InlineData("""{"format": 1, "kind": "manifest", "bundles": [{"name": "a", "hash": "00000000000000000000000000000000", "dependencies": []}, {"name": "a", "hash": "00000000000000000000000000000000", "dependencies": []}]}""", "listed twice")]
    public void ADamagedManifestIsAFormatErrorThatSaysWhere(string json, string expected)
    {
        var error = Assert.Throws<ContentFormatException>(() => AssetBundleManifest.Read("manifest.b", Encoding.UTF8.GetBytes(json)));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("manifest.b: ", error.Message, StringComparison.Ordinal);
    }
}
