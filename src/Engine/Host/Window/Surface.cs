using Raylib_cs;

namespace Engine.Host;

/// <summary>Where pixels are drawn: a render target, or the window itself (framebuffer 0).</summary>
internal readonly record struct Surface(RenderTexture2D? Target)
{
    public static Surface Window => new((RenderTexture2D?)null);

    public uint Framebuffer => Target?.Id ?? 0;
    public int Width => Target?.Texture.Width ?? Screen.Width;
    public int Height => Target?.Texture.Height ?? Screen.Height;

    /// <summary>Draws into this surface from now on (the window needs nothing: it is where drawing goes outside texture mode).</summary>
    public void Begin()
    {
        if (Target is { } target) Raylib.BeginTextureMode(target);
    }

    public void End()
    {
        if (Target is not null) Raylib.EndTextureMode();
    }
}
