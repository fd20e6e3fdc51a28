/*
 * Loads shader variant collections through the engine's resource system from JSON files in a
 * temporary folder. The constructor makes that folder the content source, so a test only writes
 * files and then loads them by path without the extension. One test follows references from a
 * template to its collections; the other feeds in malformed files.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

/// <summary>A template places a shader collection whose collections are resources of their own.</summary>
public sealed class ShaderCollectionContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempDirectory content = new();

    public ShaderCollectionContentTests()
    {
        Directory.CreateDirectory(content.Combine("fx"));
        Resources.UseSource(new FolderContentSource(content.Path));
    }

    /// <summary>
    /// Engine state is reset before the folder that its content source reads from is deleted.
    /// </summary>
    public void Dispose()
    {
        EngineWorld.ResetProcess();
        content.Dispose();
    }

    [Fact]
    public void A_template_references_its_collections_which_load_with_their_variants()
    {
        File.WriteAllText(content.Combine("fx/warm.shadervariants.json"),
            """{"variants": [{"shader": "UI", "keywords": ["GRAY", "CLIP"]}, {"shader": "Unlit"}]}""");
        File.WriteAllText(content.Combine("fx/empty.shadervariants.json"), """{"variants": []}""");
        // The warm collection is referenced twice on purpose, to show below that both references
        // give one shared object.
        var holder = DescriptionBuilder.Template().Object("Warmup", o => o.Component(typeof(ShaderCollection).FullName!, new JsonObject
        {
            ["collections"] = new JsonArray(DescriptionBuilder.Asset("fx/warm"), DescriptionBuilder.Asset("fx/empty"), DescriptionBuilder.Asset("fx/warm")),
        }));
        File.WriteAllBytes(content.Combine("warmup" + EngineState.TemplateExtension), holder.ToBytes());

        var collections = EngineObject.Instantiate(Resources.LoadTemplate("warmup")!).GetComponent<ShaderCollection>()!.collections;

        Assert.Equal(["warm", "empty", "warm"], collections.Select(c => c.Name));
        Assert.Same(collections[0], collections[2]);
        // The second variant names no keywords and gets an empty list, hence the bare space after
        // Unlit.
        Assert.Equal(
            ["UI GRAY,CLIP", "Unlit "],
            collections[0].Variants.Select(v => v.Shader + " " + string.Join(",", v.Keywords)));
        Assert.Empty(collections[1].Variants);
    }

    /// <summary>
    /// In order: a root that is no object, variants that are no array, an absent shader, an empty
    /// shader, keywords that are no array, a keyword that is no string, and JSON cut off midway.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("""{"variants": {}}""")]
    [InlineData("""{"variants": [{"keywords": []}]}""")]
    [InlineData("""{"variants": [{"shader": ""}]}""")]
    [InlineData("""{"variants": [{"shader": "UI", "keywords": "GRAY"}]}""")]
    [InlineData("""{"variants": [{"shader": "UI", "keywords": [1]}]}""")]
    [InlineData("""{"variants": [""")]
    public void A_damaged_collection_file_is_refused_naming_the_file(string json)
    {
        File.WriteAllText(content.Combine("fx/bad.shadervariants.json"), json);

        var error = Assert.Throws<InvalidDataException>(() => Resources.Load<Engine.Rendering.ShaderVariantCollection>("fx/bad"));

        // The message must give the full file name with its extension, although the caller asked
        // only for fx/bad.
        Assert.Contains("fx/bad.shadervariants.json", error.Message, StringComparison.Ordinal);
    }
}
