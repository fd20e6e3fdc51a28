using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;

/// <summary>
/// The game's GLSL shaders, kept in the content's "shaders" folder and carried inside this assembly: the screen
/// effects' full-target shaders (over the engine's default vertex program) and the outline's mask and fill. <see cref="Register"/> makes them findable by name.
/// The content ships the outline's two materials as "materials/OutlineMask" and "materials/OutlineFill", with the values the accessors give.
/// </summary>
[ScriptFacing]
public static class GameShaders
{
    public const string TestBlur = "PostEffect/TestBlur";
    public const string Vignette = "Hidden/CustomVignetteShader";
    public const string GlassBlur = "Nolvi/GlassBlur";
    public const string TestOutline = "Hidden/TestOutline";
    public const string OutlineMask = "Nolvi/OutlineMask";
    public const string OutlineFill = "Nolvi/OutlineFill";

    /// <summary>The outline's materials draw after the transparent objects, the mask before the fill.</summary>
    public const int OutlineQueue = RenderQueue.Transparent + 100;

    [ScriptHidden]
    public static void Register()
    {
        var blit = ShaderRegistry.DefaultVertexSource;
        var blur = Source("test_blur.frag");
        ShaderRegistry.Register(new Shader(TestBlur, [new ShaderPass("Horizontal", blit, blur), new ShaderPass("Vertical", blit, WithDefine(blur, "VERTICAL"))]));
        ShaderRegistry.Register(new Shader(Vignette, [new ShaderPass("Vignette", blit, Source("vignette.frag"))]));
        ShaderRegistry.Register(new Shader(GlassBlur, [new ShaderPass("Blur", blit, Source("glass_blur.frag"))]));
        ShaderRegistry.Register(new Shader(TestOutline, [new ShaderPass("Edges", blit, Source("test_outline.frag"))]));
        ShaderRegistry.Register(new Shader(OutlineMask, [new ShaderPass("Mask", Source("outline_mask.vert"), Source("outline_mask.frag"))], OutlineQueue));
        ShaderRegistry.Register(new Shader(OutlineFill, [new ShaderPass("Fill", Source("outline_fill.vert"), Source("outline_fill.frag"))], OutlineQueue + 10));
    }

    /// <summary>The source with a definition right after its version line.</summary>
    private static string WithDefine(string source, string name)
    {
        var lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
        return source[..(lineEnd + 1)] + "#define " + name + "\n" + source[(lineEnd + 1)..];
    }

    /// <summary>A source mask material for <c>Nolvi.Outline</c>: it marks the object's pixels in the stencil (1) and draws no colour.</summary>
    public static Material OutlineMaskMaterial()
    {
        var material = new Material(Registered(OutlineMask)) { Name = "OutlineMask" };
        material.SetInt(StencilMaterials.ReferenceProperty, 1);
        material.SetInt(StencilMaterials.CompareProperty, (int)CompareFunction.Always);
        material.SetInt(StencilMaterials.OperationProperty, (int)StencilOp.Replace);
        material.SetInt(StencilMaterials.ColorMaskProperty, (int)ColorWriteMask.None);
        return material;
    }

    /// <summary>A source fill material for <c>Nolvi.Outline</c>: it draws only where the mask left the stencil unmarked.</summary>
    public static Material OutlineFillMaterial()
    {
        var material = new Material(Registered(OutlineFill)) { Name = "OutlineFill" };
        material.SetInt(StencilMaterials.ReferenceProperty, 1);
        material.SetInt(StencilMaterials.CompareProperty, (int)CompareFunction.NotEqual);
        material.SetInt(StencilMaterials.OperationProperty, (int)StencilOp.Keep);
        return material;
    }

    private static Shader Registered(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"The shader \"{name}\" is not registered; call {nameof(GameShaders)}.{nameof(Register)} first.");

    private static string Source(string name)
    {
        using var stream = typeof(GameShaders).Assembly.GetManifestResourceStream("shaders/" + name + ".glsl")
            ?? throw new InvalidOperationException($"The shader source {name} is missing from the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
