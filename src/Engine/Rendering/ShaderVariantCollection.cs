namespace Engine.Rendering;

/// <summary>A reference to a shader-variant collection asset; the engine keeps it referenced and nothing more.</summary>
public sealed class ShaderVariantCollection : EngineObject
{
    public ShaderVariantCollection(string name) => Name = name;
}
