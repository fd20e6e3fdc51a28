using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>Shaders by name. The built-in "Unlit" and "UI" shaders are always there.</summary>
[WorldState(StateLifetime.Process)]
public static class ShaderRegistry
{
    private static readonly ConcurrentDictionary<string, Shader> Shaders = new(StringComparer.Ordinal);

    static ShaderRegistry() => RegisterBuiltIns();

    public static Shader Unlit => Shaders[BuiltInShaders.UnlitName];
    public static Shader UI => Shaders[BuiltInShaders.UIName];

    public static IEnumerable<Shader> All => Shaders.Values;

    /// <summary>The vertex program of the built-in shaders: position, texture coordinates and colour through mvp, for full-target draws too.</summary>
    public static string DefaultVertexSource => BuiltInShaders.Vertex;

    /// <summary>Adds a shader, replacing one of the same name.</summary>
    public static void Register(Shader shader) => Shaders[shader.Name] = shader;

    public static Shader? Find(string name) => Shaders.TryGetValue(name, out var shader) ? shader : null;

    internal static void Reset()
    {
        Shaders.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        Register(BuiltInShaders.CreateUnlit());
        Register(BuiltInShaders.CreateUI());
    }
}
