using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Copies a render target over the whole of another (or of the window): a framebuffer blit when the sizes match,
/// else a bilinear stretch. Both keep the picture upright, since targets and the window store rows alike.
/// Call it outside texture mode.
/// </summary>
internal static unsafe partial class TargetCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint ColourBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GetProcAddress("glBlitFramebuffer");

    /// <summary>Copies <paramref name="source"/> onto <paramref name="destination"/>, or onto the window when that is null.</summary>
    public static void Copy(RenderTexture2D source, RenderTexture2D? destination)
    {
        var width = destination?.Texture.Width ?? Screen.Width;
        var height = destination?.Texture.Height ?? Screen.Height;
        Rlgl.DrawRenderBatchActive();
        if (source.Texture.Width == width && source.Texture.Height == height && BlitFramebuffer != null)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, destination?.Id ?? 0);
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        if (destination is { } target) Raylib.BeginTextureMode(target);
        Stretch(source, width, height);
        if (destination is not null) Raylib.EndTextureMode();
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
