namespace Engine.Rendering;

/// <summary>A named set of shader variants (a shader and the keywords it is compiled with) kept for warm-up.</summary>
public sealed class ShaderVariantCollection : EngineObject
{
    public ShaderVariantCollection(string name)
        : this(name, [])
    {
    }

    public ShaderVariantCollection(string name, IReadOnlyList<ShaderVariant> variants)
    {
        ArgumentNullException.ThrowIfNull(variants);
        Name = name;
        Variants = variants;
    }

    public IReadOnlyList<ShaderVariant> Variants { get; }
}

/// <summary>One shader variant: the shader's name and the keywords it is compiled with.</summary>
public sealed record ShaderVariant(string Shader, IReadOnlyList<string> Keywords);
