/*
 * Checks that rendering assets described in JSON load into live objects, with correct defaults,
 * shared references and precise errors. Each test writes descriptions into a temporary folder,
 * which the constructor has made the source of Resources, and then loads them by path without the
 * kind suffix. The suffix, such as ".material.json", decides the asset type through
 * RenderAssetKinds. The small feature, volume and component types declared here are what the
 * descriptions name. Content source and shader registry are process-wide, so Dispose resets them
 * after every test.
 */
using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A feature with settings of the kinds renderer descriptions carry.</summary>
[ContentType]
public sealed class SettingsFeature : RendererFeature
{
    /// <summary>
    /// Filled from the "options" object of a description; a feature that gives none keeps this
    /// fresh instance, so its shader stays null.
    /// </summary>
    public Options options = new();
    /// <summary>
    /// The default of 1 is what the second feature of the pipeline test must still show, because
    /// its description has no fields.
    /// </summary>
    public float strength = 1;

    [Serializable]
    public sealed class Options
    {
        public Shader? shader;
        public Material? material;
        public RenderTexture? target;
        public Color tint = Color.White;
        /// <summary>
        /// Descriptions give this enum by member name, as in "AfterRenderingPostProcessing".
        /// </summary>
        public RenderPassEvent when = RenderPassEvent.AfterRenderingTransparents;
    }

    public override void Create()
    {
    }

    public override void AddPasses(PipelineRenderer renderer, CameraFrame frame)
    {
    }
}

/// <summary>A volume component with two parameters.</summary>
[ContentType]
public sealed class Haze : VolumeComponent
{
    /// <summary>
    /// Starts at its default and not overridden; giving a value in a profile sets both the value
    /// and the Overridden flag.
    /// </summary>
    public VolumeParameter<float> density = new(0.25f);
    public VolumeParameter<int> steps = new(3);
}

public sealed class RenderAssetDescriptionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random part keeps test instances apart, since each one creates and deletes a folder of
    /// its own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zelvo-render-content-" + Guid.NewGuid().ToString("N"));

    public RenderAssetDescriptionTests()
    {
        // Write does not create directories, so the "render" folder must exist before a test
        // writes into it.
        Directory.CreateDirectory(root + "/render");
        Resources.UseSource(new FolderContentSource(root));
        // Descriptions refer to shaders by name, so this one must be registered before a material
        // is loaded. Its Transparent queue is what a material without its own renderQueue is
        // expected to report.
        ShaderRegistry.Register(new Shader("Test/Glow", [new ShaderPass("glow", "", "")], RenderQueue.Transparent));
    }

    public void Dispose()
    {
        // The engine state goes first, so the content source is dropped before the folder it reads
        // from is deleted.
        EngineWorld.ResetProcess();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Takes a path relative to the temporary root and replaces a file that is already there.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(root, path), json);

    [Fact]
    public void APipelineLoadsWithItsRendererAndTheFeaturesInOrderWithTheirSettings()
    {
        // The keywords are given out of alphabetical order on purpose of the later check, which
        // expects them sorted, and "_Mask" is given as null to show that it still becomes a
        // property.
        Write("render/Glow.material.json", """
            {"shader": "Test/Glow", "renderQueue": 3100, "keywords": ["SOFT", "GRAY"], "floats": {"_Width": 2.5},
             "colors": {"_Tint": [1, 0.5, 0, 1]}, "vectors": {"offsets": [1, 2, 3, 4]}, "textures": {"_Mask": null}}
            """);
        Write("render/Target.rendertexture.json", """{"width": 320, "height": 180}""");
        // The first feature sets every kind of field: a number, a shader by name, two assets by
        // "$asset" path, a colour and an enum. The second gives only its type, so it must come out
        // with an empty name, active and with default fields.
        Write("render/Main.renderer.json", """
            {"features": [
              {"type": "Engine.Tests.Rendering.SettingsFeature", "name": "first", "active": false, "fields": {"strength": 3,
               "options": {"shader": "Test/Glow", "material": {"$asset": "render/Glow"}, "target": {"$asset": "render/Target"}, "tint": [0, 1, 0, 1], "when": "AfterRenderingPostProcessing"}}},
              {"type": "Engine.Tests.Rendering.SettingsFeature"}]}
            """);
        // The renderer is named "render/Main", the same path as the pipeline itself. The two do
        // not clash, because the requested type takes part in the lookup.
        Write("render/Main.pipeline.json", """
            {"renderScale": 0.75, "shadowDistance": 30, "mainLightShadowmapResolution": 512, "multisampleCount": 4,
             "supportsHdr": true, "useBatcher": true, "dynamicBatching": true, "renderer": "render/Main"}
            """);

        var asset = Resources.Load<PipelineAsset>("render/Main")!;

        Assert.Equal(("Main", 0.75f, 30f, 512, 4), (asset.Name, asset.RenderScale, asset.ShadowDistance, asset.MainLightShadowmapResolution, asset.MultisampleCount));
        Assert.True(asset.SupportsHdr && asset.UseBatcher && asset.DynamicBatching);
        // Loading the renderer again gives the very instance the pipeline holds, so an edit
        // through one reference is seen through the other.
        Assert.Same(Resources.Load<RendererData>("render/Main"), asset.Renderer);
        var features = asset.Renderer!.Features.Cast<SettingsFeature>().ToArray();
        Assert.Equal([("first", false, 3f), ("", true, 1f)], features.Select(f => (f.Name, f.Active, f.strength)));
        var options = features[0].options;
        Assert.Equal(("Test/Glow", Color.Green, RenderPassEvent.AfterRenderingPostProcessing), (options.shader!.Name, options.tint, options.when));
        // The depth bits were left out of the target's description and come out as 0.
        Assert.Equal((320, 180, 0), (options.target!.Width, options.target.Height, options.target.DepthBits));
        var material = options.material!;
        Assert.Same(Resources.Load<Material>("render/Glow"), material);
        Assert.Equal(("Glow", "Test/Glow", 3100), (material.Name, material.Shader.Name, material.RenderQueue));
        Assert.Equal(["GRAY", "SOFT"], material.ShaderKeywords);
        Assert.Equal((2.5f, new Color(1, 0.5f, 0, 1), new Vector4(1, 2, 3, 4)), (material.GetFloat("_Width"), material.GetColor("_Tint"), material.GetVector("offsets")));
        // HasProperty tells that a name was given, not that it holds a texture.
        Assert.True(material.HasProperty("_Mask"));
        Assert.Null(features[1].options.shader);
    }

    [Fact]
    public void LeftOutValuesKeepTheAssetsDefaultsAndAMaterialTakesItsShadersQueue()
    {
        Write("render/Plain.pipeline.json", "{}");
        Write("render/Plain.material.json", """{"shader": "Test/Glow"}""");

        var asset = Resources.Load<PipelineAsset>("render/Plain")!;
        var material = Resources.Load<Material>("render/Plain")!;

        // Compared with a fresh asset rather than with fixed numbers, so a changed default does
        // not break this test.
        var defaults = new PipelineAsset();
        Assert.Equal((defaults.RenderScale, defaults.ShadowDistance, defaults.MainLightShadowmapResolution, defaults.MultisampleCount, (RendererData?)null),
            (asset.RenderScale, asset.ShadowDistance, asset.MainLightShadowmapResolution, asset.MultisampleCount, asset.Renderer));
        Assert.Equal((RenderQueue.Transparent, 0), (material.RenderQueue, material.ShaderKeywords.Length));
    }

    [Fact]
    public void AVolumeProfileOverridesOnlyTheParametersItGives()
    {
        // Two components of the same type are allowed in one profile; the second one is only
        // switched off.
        Write("render/Fog.volume.json", """{"components": [{"type": "Engine.Tests.Rendering.Haze", "parameters": {"density": 0.75}}, {"type": "Engine.Tests.Rendering.Haze", "active": false}]}""");

        var profile = Resources.Load<VolumeProfile>("render/Fog")!;

        var haze = (Haze)profile.Components[0];
        // density goes from 0.25 to 0.75 and counts as overridden, while steps keeps its 3 and
        // does not, so blending code can tell a given value from a default.
        Assert.Equal((0.75f, true, 3, false), (haze.density.Value, haze.density.Overridden, haze.steps.Value, haze.steps.Overridden));
        Assert.False(profile.Components[1].Active);
    }

    /// <summary>
    /// Rows of file name, damaged JSON and the text the error must contain. The file name must end
    /// in a known kind suffix, because the test derives the type to load from it. Where the JSON
    /// parses, the expected text starts with the path of the faulty member, "$" being the root; the
    /// cut-off JSON has no such path and is located by file and line.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "Bad.pipeline.json", """{"renderScale": 5}""", "$.renderScale: expected a number from 0.1 to 2." },
        { "Bad.pipeline.json", """{"mainLightShadowmapResolution": 300}""", "$.mainLightShadowmapResolution: expected 256, 512, 1024, 2048, 4096 or 8192." },
        { "Bad.pipeline.json", """{"multisampleCount": 3}""", "$.multisampleCount: expected 1, 2, 4 or 8 samples." },
        { "Bad.pipeline.json", """{"shadowDistance": -1}""", "$.shadowDistance: expected a distance of 0 or more." },
        { "Bad.pipeline.json", """{"renderer": "render/None"}""", "$.renderer: there is no RendererData resource \"render/None\"." },
        { "Bad.pipeline.json", """{"renderScale": 1, "renderScale": 1}""", "$.renderScale: the member is given twice." },
        { "Bad.pipeline.json", """{"scale": 1}""", "$.scale: unknown member" },
        { "Bad.pipeline.json", """{"renderScale": """, "render/Bad.pipeline.json: line 1" },
        { "Bad.renderer.json", """{"features": [{"type": "Engine.GameObject"}]}""", "$.features[0].type: \"Engine.GameObject\" names no registered RendererFeature type." },
        { "Bad.renderer.json", """{"features": [{"name": "x"}]}""", "$.features[0]: the member \"type\" is missing." },
        { "Bad.renderer.json", """{"features": [{"type": "Engine.Tests.Rendering.SettingsFeature", "fields": {"power": 1}}]}""", "$.features[0].fields.power: SettingsFeature has no field \"power\"" },
        { "Bad.renderer.json", """{"features": [{"type": "Engine.Tests.Rendering.SettingsFeature", "fields": {"options": {"shader": "Nope"}}}]}""", "$.features[0].fields.options.shader: no shader named \"Nope\" is registered." },
        { "Bad.material.json", """{"floats": {}}""", "$: the member \"shader\" is missing." },
        { "Bad.material.json", """{"shader": "Missing/Shader"}""", "$.shader: no shader named \"Missing/Shader\" is registered." },
        { "Bad.material.json", """{"shader": "Test/Glow", "colors": {"_Tint": [1, 0]}}""", "$.colors._Tint: expected 4 numbers, found 2." },
        { "Bad.material.json", """{"shader": "Test/Glow", "textures": {"_MainTex": "render/none"}}""", "$.textures._MainTex: there is no Texture2D resource \"render/none\"." },
        { "Bad.volume.json", """{"components": [{"type": "Engine.Tests.Rendering.Haze", "parameters": {"colour": 1}}]}""", "$.components[0].parameters.colour: Haze has no parameter \"colour\"." },
        { "Bad.volume.json", """{"components": [{"type": "Engine.Tests.Rendering.Haze", "parameters": {"steps": 1.5}}]}""", "$.components[0].parameters.steps: 1.5 is not a whole number" },
        { "Bad.rendertexture.json", """{"width": 100000, "height": 10}""", "$.width: expected a size from 1 to 4096 pixels." },
        { "Bad.rendertexture.json", """{"width": 10, "height": 10, "depthBits": 8}""", "$.depthBits: depth bits are 0, 16, 24 or 32." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ADamagedDescriptionIsAClearErrorNamingTheFileAndThePlace(string file, string json, string problem)
    {
        Write("render/" + file, json);
        // Taking the type from the file name lets one test body serve all the kinds; AssetOf gives
        // null for an unknown suffix, so a mistyped row would fail on this line.
        var type = RenderAssetKinds.AssetOf(file)!.Value.Type;

        // All rows load "render/Bad"; the suffix of the one file written and the type asked for
        // must agree for it to be found.
        var error = Assert.Throws<ContentFormatException>(() => Resources.Load(type, "render/Bad"));

        // The message has to open with the file, so that a reader knows which description to mend
        // before reading the place inside it.
        Assert.StartsWith("render/" + file, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void ABundleCarriesRenderingAssetsUnderTheirTypeNames()
    {
        // The bundle is built and read in memory, without touching the content folder. The type
        // stored with each asset does the work that the file suffix does for loose files, while
        // the JSON has the same form.
        var bytes = new AssetBundleWriter()
            .AddAsset("Glow", typeof(Material), Encoding.UTF8.GetBytes("""{"shader": "Test/Glow", "floats": {"_Width": 4}}"""))
            .AddAsset("Fast", typeof(PipelineAsset), Encoding.UTF8.GetBytes("""{"renderScale": 0.5}"""))
            .Build();

        var bundle = AssetBundle.LoadFromStream(new MemoryStream(bytes))!;

        var material = bundle.LoadAsset<Material>("Glow")!;
        Assert.Equal(("Glow", 4f), (material.Name, material.GetFloat("_Width")));
        Assert.Equal(0.5f, bundle.LoadAsset<PipelineAsset>("Fast")!.RenderScale);
        // AssetOf cuts off the whole kind suffix but keeps the folder, so
        // "ui/Shot.rendertexture.json" is named "ui/Shot". A plain ".json" file is no rendering
        // asset and gives null.
        Assert.Equal((typeof(RenderTexture), "ui/Shot"), (RenderAssetKinds.AssetOf("ui/Shot.rendertexture.json")!.Value.Type, RenderAssetKinds.AssetOf("ui/Shot.rendertexture.json")!.Value.Name));
        Assert.Null(RenderAssetKinds.AssetOf("ui/Shot.json"));
    }

    [Fact]
    public void AComponentFieldTakesAShaderByNameAndWritesItBack()
    {
        var holder = new GameObject("holder").AddComponent<ShaderHolder>();
        holder.shader = Shader.Find("Test/Glow");

        // A template is written from the live object and read back as a separate one, which covers
        // both directions of the shader field.
        var text = ContentDescriptions.WriteTemplate(holder.GameObject);
        var copy = ContentDescriptions.ReadTemplate("holder", Encoding.UTF8.GetBytes(text));

        Assert.Contains("\"shader\": \"Test/Glow\"", text);
        // The text holds only the name, so reading looks the shader up in the registry and ends at
        // the same instance, not at a copy.
        Assert.Same(holder.shader, copy.GetComponent<ShaderHolder>()!.shader);
    }
}

/// <summary>A component with a shader field.</summary>
[ContentType]
public sealed class ShaderHolder : Behaviour
{
    public Shader? shader;
}
