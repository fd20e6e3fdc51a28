using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Engine.Host;

/// <summary>
/// Executes a camera's command lists on the GPU: temporaries come from the target pool, a blit draws its source
/// over the whole destination (through one material pass, its source as texture0), and global vectors and
/// textures reach every material pass that declares them. A material blit whose source is its destination, or
/// the window, reads a copy of it; a plain copy onto itself does nothing. Allocating a temporary that is live replaces it with a target of the new shape holding its picture, resampled.
/// </summary>
internal sealed class GpuCommandExecutor(GpuTextures textures, GpuShaders shaders, GpuTargets pool) : ICommandExecutor
{
    private readonly TemporaryTargets<GpuTemporary> temporaries = new((d, f) => new GpuTemporary(pool.Get(d.Width, d.Height, f)), t => pool.Return(t.Target));
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, RenderTargetHandle> globalTextures = [];
    private RenderTexture2D colour;
    private Surface final;

    private sealed record GpuTemporary(RenderTexture2D Target);

    /// <summary>Starts a camera: its colour target and the target its picture ends in.</summary>
    public void Begin(RenderTexture2D cameraColour, Surface cameraTarget)
    {
        colour = cameraColour;
        final = cameraTarget;
    }

    public void Execute(CameraFrame frame, IReadOnlyList<RenderCommand> commands, string name)
    {
        foreach (var command in commands)
        {
            switch (command)
            {
                case AllocTempTargetCommand alloc: Allocate(alloc); break;
                case ReleaseTempTargetCommand release: temporaries.Release(release.PropertyId); break;
                case SetGlobalVectorCommand vector: vectors[vector.PropertyId] = vector.Value; break;
                case SetGlobalTextureCommand texture: globalTextures[texture.PropertyId] = texture.Target; break;
                case BlitCommand blit: Blit(blit, name); break;
            }
        }
    }

    public void EndCamera(CameraFrame frame)
    {
        temporaries.ReleaseAll();
        globalTextures.Clear();
    }

    private void Allocate(AllocTempTargetCommand alloc)
    {
        // A released target stays intact in the pool until handed out again, so the old picture can still be read.
        var previous = temporaries.Get(alloc.PropertyId);
        var fresh = temporaries.Allocate(alloc.PropertyId, alloc.Descriptor, alloc.Filter);
        if (previous is not null && previous.Target.Id != fresh.Target.Id) TargetCopy.Copy(new Surface(previous.Target), new Surface(fresh.Target));
    }

    private void Blit(BlitCommand blit, string list)
    {
        var source = Resolve(blit.Source);
        var destination = Resolve(blit.Destination);
        if (source is null || destination is null)
        {
            EngineConsole.LogWarning($"Command list '{list}' blits from or to {(source is null ? blit.Source : blit.Destination)}, which is not allocated.");
            return;
        }
        var material = blit.Material;
        if (material is not null && blit.Pass >= material.PassCount)
        {
            EngineConsole.LogWarning($"Command list '{list}' draws pass {blit.Pass} of '{material.Shader.Name}', which has {material.PassCount}.");
            return;
        }
        var from = source.Value;
        var to = destination.Value;
        if (material is null)
        {
            if (from.Framebuffer != to.Framebuffer) TargetCopy.Copy(from, to);
        }
        else if (from.Target is { } texture && from.Framebuffer != to.Framebuffer)
        {
            Draw(texture, to, material, blit.Pass);
        }
        else
        {
            var scratch = pool.Get(from.Width, from.Height, FilterMode.Point);
            TargetCopy.Copy(from, new Surface(scratch));
            Draw(scratch, to, material, blit.Pass);
            pool.Return(scratch);
        }
        if (blit.Destination.Kind == RenderTargetKind.Texture) textures.ReadBack(blit.Destination.Texture!);
    }

    private void Draw(RenderTexture2D source, Surface destination, Material material, int pass)
    {
        destination.Begin();
        var program = shaders.For(material.Shader, pass);
        Raylib.BeginShaderMode(program);
        GpuShaders.Apply(program, material);
        foreach (var (id, value) in vectors) SetVector(program, ShaderProps.Name(id), value);
        foreach (var (id, handle) in globalTextures)
        {
            var location = Raylib.GetShaderLocation(program, ShaderProps.Name(id));
            if (location >= 0 && Resolve(handle)?.Target is { } bound) Raylib.SetShaderValueTexture(program, location, bound.Texture);
        }
        TargetCopy.Stretch(source, destination.Width, destination.Height);
        Raylib.EndShaderMode();
        destination.End();
    }

    private Surface? Resolve(RenderTargetHandle handle) => handle.Kind switch
    {
        RenderTargetKind.CameraColour => new Surface(colour),
        RenderTargetKind.CameraTarget => final,
        RenderTargetKind.Temporary => temporaries.Get(handle.Id) is { } temporary ? new Surface(temporary.Target) : null,
        RenderTargetKind.Texture => new Surface(textures.Target(handle.Texture!)),
        _ => null,
    };

    private static void SetVector(Raylib_cs.Shader program, string name, Vector4 value)
    {
        var location = Raylib.GetShaderLocation(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, value, ShaderUniformDataType.Vec4);
    }
}
