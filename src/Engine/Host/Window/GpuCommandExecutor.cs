using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Host;

/// <summary>
/// Executes a camera's command lists on the GPU: temporaries come from the target pool, a blit draws its source
/// over the whole destination (through one material pass, its source as texture0), and global vectors and
/// textures reach every material pass that declares them (only those are looked up). The camera's picture is read where it is and copied only
/// when that cannot be (see <see cref="CameraPicture"/>); a plain copy of it into a temporary of its size is made
/// only once either is written. A material blit whose source is its destination reads a copy of it; a plain copy
/// onto itself does nothing. Allocating a temporary that is live replaces it with a target of the new shape holding
/// its picture, resampled.
/// </summary>
internal sealed class GpuCommandExecutor : ICommandExecutor
{
    private readonly GpuTextures textures;
    private readonly GpuShaders shaders;
    private readonly GpuTargets pool;
    private readonly TemporaryTargets<GpuTemporary> temporaries;
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, RenderTargetHandle> globalTextures = [];

    public GpuCommandExecutor(GpuTextures textures, GpuShaders shaders, GpuTargets pool)
    {
        this.textures = textures;
        this.shaders = shaders;
        this.pool = pool;
        temporaries = new((d, f) => new GpuTemporary(pool.Get(d.Width, d.Height, f), f), t => pool.Return(t.Target));
        Picture.BeforeColourChanges = SeparateSharedTemporaries;
    }

    public CameraPicture Picture { get; } = new();

    /// <summary>A temporary's target; while <see cref="SharesColour"/>, its pixels are the colour target's.</summary>
    private sealed class GpuTemporary(RenderTexture2D target, FilterMode filter)
    {
        public RenderTexture2D Target { get; } = target;
        public FilterMode Filter { get; } = filter;
        public bool SharesColour { get; set; }
    }

    /// <summary>
    /// Where a blit reads from: a surface, and its texture when it has one. A temporary sharing the colour target's
    /// pixels samples them with its own filter (<see cref="Borrowed"/>), given back to the colour target afterwards.
    /// </summary>
    private readonly record struct Source(Surface Surface, RenderTexture2D? Texture, FilterMode? Borrowed = null);

    /// <summary>Starts a camera: its colour target, the target its picture ends in, and where its scene was drawn.</summary>
    public void Begin(RenderTexture2D cameraColour, Surface cameraTarget, bool drawnInFinal, bool writeThrough) =>
        Picture.Begin(cameraColour, cameraTarget, drawnInFinal, writeThrough);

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
        var from = previous is null ? (Surface?)null : new Surface(previous.SharesColour ? Picture.Colour : previous.Target);
        var fresh = temporaries.Allocate(alloc.PropertyId, alloc.Descriptor, alloc.Filter);
        if (from is { } source && source.Framebuffer != fresh.Target.Id) TargetCopy.Copy(source, new Surface(fresh.Target));
    }

    private void Blit(BlitCommand blit, string list)
    {
        var material = blit.Material;
        if (!Exists(blit.Source) || !Exists(blit.Destination))
        {
            EngineConsole.LogWarning($"Command list '{list}' blits from or to {(Exists(blit.Source) ? blit.Destination : blit.Source)}, which is not allocated.");
            return;
        }
        if (material is not null && blit.Pass >= material.PassCount)
        {
            EngineConsole.LogWarning($"Command list '{list}' draws pass {blit.Pass} of '{material.Shader.Name}', which has {material.PassCount}.");
            return;
        }
        if (material is null) Copy(blit.Source, blit.Destination);
        else Draw(blit.Source, blit.Destination, material, blit.Pass);
        if (blit.Destination.Kind == RenderTargetKind.Texture) textures.ReadBack(blit.Destination.Texture!);
    }

    private void Copy(RenderTargetHandle source, RenderTargetHandle destination)
    {
        if (source == destination) return;
        if (source.Kind == RenderTargetKind.CameraColour && destination.Kind == RenderTargetKind.Temporary && Picture.InColour
            && temporaries.Get(destination.Id) is { } shared && SizeOf(shared.Target) == SizeOf(Picture.Colour.Texture))
        {
            _ = Picture.ForCopy();
            shared.SharesColour = true;
            return;
        }
        var from = ReadForCopy(source);
        var to = Write(destination, from.Framebuffer);
        if (from.Framebuffer != to.Framebuffer) TargetCopy.Copy(from, to);
    }

    private void Draw(RenderTargetHandle sourceHandle, RenderTargetHandle destinationHandle, Material material, int pass)
    {
        var program = shaders.For(material.Shader, pass);
        var source = ReadForSampling(sourceHandle);
        var bound = new List<(int Location, Source Source)>();
        foreach (var (id, handle) in globalTextures)
        {
            var location = Raylib.GetShaderLocation(program, ShaderProps.Name(id));
            if (location >= 0 && ReadForSampling(handle) is { Texture: not null } global) bound.Add((location, global));
        }
        if (source.Borrowed is not null && bound.Exists(b => b.Source.Texture!.Value.Id == source.Texture!.Value.Id)) source = Separate(sourceHandle);
        var destination = Write(destinationHandle, source.Surface.Framebuffer);
        // Writing the colour target gave temporaries that shared it their own pixels: read those.
        if (source.Borrowed is not null && destination.Framebuffer == source.Surface.Framebuffer) source = Separate(sourceHandle);
        RenderTexture2D? scratch = null;
        if (source.Texture is null || destination.Framebuffer == source.Surface.Framebuffer)
        {
            scratch = pool.Get(source.Surface.Width, source.Surface.Height, FilterMode.Point);
            TargetCopy.Copy(source.Surface, new Surface(scratch.Value));
            source = new Source(new Surface(scratch.Value), scratch);
        }
        destination.Begin();
        Raylib.BeginShaderMode(program);
        GpuShaders.Apply(program, material);
        foreach (var (id, value) in vectors) SetVector(program, ShaderProps.Name(id), value);
        foreach (var (location, global) in bound) Raylib.SetShaderValueTexture(program, location, global.Texture!.Value.Texture);
        var texture = source.Texture!.Value;
        if (source.Borrowed is { } filter) UseFilter(texture, filter);
        TargetCopy.Stretch(texture, destination.Width, destination.Height);
        if (source.Borrowed is not null) UseFilter(texture, FilterMode.Bilinear);
        Raylib.EndShaderMode();
        destination.End();
        if (scratch is { } used) pool.Return(used);
    }

    private bool Exists(RenderTargetHandle handle) => handle.Kind switch
    {
        RenderTargetKind.CameraColour or RenderTargetKind.CameraTarget or RenderTargetKind.Texture => true,
        RenderTargetKind.Temporary => temporaries.Get(handle.Id) is not null,
        _ => false,
    };

    private Surface ReadForCopy(RenderTargetHandle handle) => handle.Kind switch
    {
        RenderTargetKind.CameraColour => Picture.ForCopy(),
        RenderTargetKind.CameraTarget => Picture.FinalForReading(),
        RenderTargetKind.Temporary when temporaries.Get(handle.Id) is { SharesColour: true } => new Surface(Picture.Colour),
        RenderTargetKind.Temporary => new Surface(temporaries.Get(handle.Id)!.Target),
        _ => new Surface(textures.Target(handle.Texture!)),
    };

    /// <summary>The source as a texture; the picture, wherever it is, first goes to the colour target for that.</summary>
    private Source ReadForSampling(RenderTargetHandle handle)
    {
        switch (handle.Kind)
        {
            case RenderTargetKind.CameraColour:
                var colour = Picture.ForSampling();
                return new Source(new Surface(colour), colour);
            case RenderTargetKind.CameraTarget:
                var final = Picture.FinalForReading();
                return new Source(final, final.Target);
            case RenderTargetKind.Temporary:
                if (temporaries.Get(handle.Id) is not { } temporary) return default;
                if (!temporary.SharesColour) return new Source(new Surface(temporary.Target), temporary.Target);
                return new Source(new Surface(Picture.Colour), Picture.Colour, temporary.Filter);
            case RenderTargetKind.Texture:
                var target = textures.Target(handle.Texture!);
                return new Source(new Surface(target), target);
            default:
                return default;
        }
    }

    /// <summary>Where a blit that reads <paramref name="readFramebuffer"/> writes the destination.</summary>
    private Surface Write(RenderTargetHandle handle, uint readFramebuffer)
    {
        switch (handle.Kind)
        {
            case RenderTargetKind.CameraColour:
                return Picture.ForWriting(readFramebuffer);
            case RenderTargetKind.CameraTarget:
                return Picture.FinalForWriting();
            case RenderTargetKind.Temporary:
                var temporary = temporaries.Get(handle.Id)!;
                temporary.SharesColour = false;
                return new Surface(temporary.Target);
            default:
                return new Surface(textures.Target(handle.Texture!));
        }
    }

    /// <summary>Gives a temporary that shares the colour target's pixels its own copy of them.</summary>
    private Source Separate(RenderTargetHandle handle)
    {
        var temporary = temporaries.Get(handle.Id)!;
        if (temporary.SharesColour)
        {
            temporary.SharesColour = false;
            TargetCopy.Copy(new Surface(Picture.Colour), new Surface(temporary.Target));
        }
        return new Source(new Surface(temporary.Target), temporary.Target);
    }

    private void SeparateSharedTemporaries()
    {
        foreach (var (id, temporary) in temporaries.Live)
            if (temporary.SharesColour) Separate(RenderTargetHandle.Temporary(id));
    }

    private static (int, int) SizeOf(RenderTexture2D target) => (target.Texture.Width, target.Texture.Height);

    private static (int, int) SizeOf(Raylib_cs.Texture2D texture) => (texture.Width, texture.Height);

    private static void UseFilter(RenderTexture2D target, FilterMode filter) =>
        Raylib.SetTextureFilter(target.Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);

    private static void SetVector(Raylib_cs.Shader program, string name, Vector4 value)
    {
        var location = Raylib.GetShaderLocation(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, value, ShaderUniformDataType.Vec4);
    }
}
