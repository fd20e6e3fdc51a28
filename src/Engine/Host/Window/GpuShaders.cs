/*
 * Compiles shader passes on first request and keeps the programs, so a painter can ask For before
 * each draw and pay only a dictionary lookup. Apply is static and works on the program For
 * returned, looking each value up by its name in the GLSL. The cache owns its programs until
 * Dispose, so callers must not unload them.
 */
using System.Numerics;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;
using Shader = Engine.Rendering.Shader;

namespace Engine.Host;

/// <summary>Compiled GLSL programs per shader pass, and the upload of a material's values to them.</summary>
internal sealed class GpuShaders : IDisposable
{
    /// <summary>
    /// A pass that failed to compile is stored as well, so its warning is not logged again at each
    /// draw.
    /// </summary>
    private readonly Dictionary<(Shader, int), RlShader> programs = [];

    public RlShader For(Shader shader, int pass = 0)
    {
        if (programs.TryGetValue((shader, pass), out var program)) return program;
        var source = shader.Passes[pass];
        program = Raylib.LoadShaderFromMemory(source.VertexSource, source.FragmentSource);
        if (!Raylib.IsShaderValid(program)) EngineConsole.LogWarning($"Pass '{source.Name}' of shader '{shader.Name}' did not compile; it draws with the default program.");
        programs[(shader, pass)] = program;
        return program;
    }

    /// <summary>Sets every float, colour and vector value of the material (and block) that the program declares.</summary>
    public static void Apply(RlShader program, Material material, Engine.Rendering.MaterialProperties? block = null)
    {
        // The block comes second so that it wins: a float of 1 in the material and 0.5 in the
        // block leaves 0.5.
        foreach (var source in block is null ? [material.Properties] : new Engine.Rendering.MaterialProperties[] { material.Properties, block })
        {
            foreach (var (name, value) in source.Floats)
                Set(program, name, value, ShaderUniformDataType.Float);
            foreach (var (name, c) in source.Colors)
                Set(program, name, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            foreach (var (name, v) in source.Vectors)
                Set(program, name, v, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        // The default program belongs to raylib, which still draws with it.
        foreach (var program in programs.Values)
            if (program.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(program);
        programs.Clear();
    }

    private static void Set<T>(RlShader program, string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        var location = Raylib.GetShaderLocation(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, value, type);
    }
}
