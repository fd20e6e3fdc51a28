using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>One GLSL program of a shader: vertex and fragment source.</summary>
public sealed record ShaderPass(string Name, string VertexSource, string FragmentSource);

/// <summary>A named shader: its GLSL passes and the render queue its materials start with. Scripts find shaders by name.</summary>
[ScriptFacing]
public sealed class Shader
{
    [ScriptHidden]
    public Shader(string name, IReadOnlyList<ShaderPass> passes, int renderQueue = Rendering.RenderQueue.Geometry)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        if (passes.Count == 0) throw new ArgumentException("A shader needs at least one pass.", nameof(passes));
        Name = name;
        Passes = passes.ToArray();
        RenderQueue = renderQueue;
    }

    public string Name { get; }
    [ScriptHidden]
    public IReadOnlyList<ShaderPass> Passes { get; }
    public int RenderQueue { get; }

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name) => ShaderRegistry.Find(name);
}

/// <summary>Standard render queue values; lower queues draw first.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
