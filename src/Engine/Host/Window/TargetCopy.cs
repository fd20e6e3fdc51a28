using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Copies between render targets and the window by framebuffer blits (stretched bilinearly when the sizes differ),
/// and stretches a target over the current one through the bound program. Targets and the window store rows
/// alike, so both keep the picture upright. Copies run outside texture mode.
/// </summary>
internal static unsafe partial class TargetCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint ColourBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint Linear = 0x2601;

    [ProcessWide("an entry point of the process's GL library, the same for every context")]
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GetProcAddress("glBlitFramebuffer");

    public static void Copy(Surface from, Surface to)
    {
        if (BlitFramebuffer == null) throw new InvalidOperationException("The GL context offers no framebuffer blits (GL 3.0 or later is needed).");
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Framebuffer);
        var same = from.Width == to.Width && from.Height == to.Height;
        BlitFramebuffer(0, 0, from.Width, from.Height, 0, 0, to.Width, to.Height, ColourBufferBit, same ? Nearest : Linear);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Draws <paramref name="source"/> over a width by height area of the current target, without blending or depth test.</summary>
    public static void Stretch(RenderTexture2D source, int width, int height)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);
}
