/*
 * Pools framebuffers by exact pixel size: Get pops a free one or has Make build it, and Return
 * pushes it back for the next borrower. Make swaps raylib's depth buffer for a combined one
 * through GL functions looked up when the type is initialised. A reused target is not cleared, so
 * it still shows its last picture until the borrower draws over it. Dispose unloads what was made,
 * including targets still on loan.
 */
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// GPU render targets for the pipeline, kept by size and handed out again once given back. Each has a depth and
/// stencil buffer, so scene draws that test the stencil work in them as in the window.
/// </summary>
internal sealed unsafe partial class GpuTargets : IDisposable
{
    private readonly Dictionary<(int Width, int Height), Stack<RenderTexture2D>> free = [];
    /// <summary>
    /// Holds targets on loan too, which the free stacks no longer know; Dispose relies on that.
    /// </summary>
    private readonly List<RenderTexture2D> all = [];

    public RenderTexture2D Get(int width, int height, FilterMode filter)
    {
        // A stack stays in the dictionary once emptied, so finding the key is not enough and the
        // count is checked too.
        var target = free.TryGetValue((width, height), out var stack) && stack.Count > 0 ? stack.Pop() : Make(width, height);
        // Set on each Get, since a reused target still has the filter its last borrower asked for.
        Raylib.SetTextureFilter(target.Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return target;
    }

    /// <summary>
    /// Give back a target once per Get: pushed twice, it would be handed to two borrowers at the
    /// same time.
    /// </summary>
    public void Return(RenderTexture2D target)
    {
        var key = (target.Texture.Width, target.Texture.Height);
        if (!free.TryGetValue(key, out var stack)) free[key] = stack = new Stack<RenderTexture2D>();
        stack.Push(target);
    }

    public void Dispose()
    {
        foreach (var target in all) Raylib.UnloadRenderTexture(target);
        all.Clear();
        free.Clear();
    }

    private const uint Renderbuffer = 0x8D41;
    private const uint FramebufferTarget = 0x8D40;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint DepthStencilAttachment = 0x821A;

    [ProcessWide("entry points of the process's GL library, the same for every context")]
    private static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glGenRenderbuffers");
    [ProcessWide("entry points of the process's GL library, the same for every context")]
    private static readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GetProcAddress("glBindRenderbuffer");
    [ProcessWide("entry points of the process's GL library, the same for every context")]
    private static readonly delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)GetProcAddress("glRenderbufferStorage");
    [ProcessWide("entry points of the process's GL library, the same for every context")]
    private static readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GetProcAddress("glFramebufferRenderbuffer");
    [ProcessWide("entry points of the process's GL library, the same for every context")]
    private static readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glDeleteRenderbuffers");

    private RenderTexture2D Make(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        WithStencil(ref target, width, height);
        // The target is a struct, so it is listed only after WithStencil has changed it; a copy
        // taken earlier would keep the id of the deleted depth buffer.
        all.Add(target);
        return target;
    }

    /// <summary>Replaces the target's depth buffer by a depth and stencil one (unloading the target deletes it).</summary>
    private static void WithStencil(ref RenderTexture2D target, int width, int height)
    {
        // Without these functions the target keeps raylib's own depth buffer and still works, but
        // has no stencil.
        if (GenRenderbuffers == null || BindRenderbuffer == null || RenderbufferStorage == null || FramebufferRenderbuffer == null || DeleteRenderbuffers == null) return;
        uint buffer = 0;
        GenRenderbuffers(1, &buffer);
        BindRenderbuffer(Renderbuffer, buffer);
        RenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
        BindRenderbuffer(Renderbuffer, 0);
        // Disabling the framebuffer below binds framebuffer 0, not the one bound before, so a Get
        // that makes a target must not come in the middle of drawing into another.
        Rlgl.EnableFramebuffer(target.Id);
        FramebufferRenderbuffer(FramebufferTarget, DepthStencilAttachment, Renderbuffer, buffer);
        Rlgl.DisableFramebuffer();
        var old = target.Depth.Id;
        // Deleted only now that the new buffer has taken its place in the framebuffer.
        if (old != 0) DeleteRenderbuffers(1, &old);
        target.Depth.Id = buffer;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);
}
