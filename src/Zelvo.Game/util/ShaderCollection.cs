using Engine;
using Engine.Content;
using Engine.Rendering;

namespace ShaderVariantCollector;

/// <summary>Keeps the shader-variant collections set on it referenced from its scene, for whatever warms them up.</summary>
[ContentType]
public sealed class ShaderCollection : Behaviour
{
    public ShaderVariantCollection[] collections = [];
}
