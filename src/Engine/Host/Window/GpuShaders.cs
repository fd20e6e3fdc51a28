using System.Numerics;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;
using Shader = Engine.Rendering.Shader;

namespace Engine.Host;

/// <summary>Compiled GLSL programs per shader (first pass), and the upload of a material's values to them.</summary>
internal sealed class GpuShaders : IDisposable
{
    private readonly Dictionary<Shader, RlShader> programs = [];

    public RlShader For(Shader shader)
    {
        if (programs.TryGetValue(shader, out var program)) return program;
        var pass = shader.Passes[0];
        program = Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        if (!Raylib.IsShaderValid(program)) EngineConsole.LogWarning($"Shader '{shader.Name}' did not compile; its materials draw with the default program.");
        programs[shader] = program;
        return program;
    }

    /// <summary>Sets every float, colour and vector value of the material (and block) that the program declares.</summary>
    public static void Apply(RlShader program, Material material, Engine.Rendering.MaterialProperties? block = null)
    {
        foreach (var source in block is null ? [material] : new Engine.Rendering.MaterialProperties[] { material, block })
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
