using Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Engine.Rendering.Texture2D;

namespace Engine.Host;

/// <summary>
/// GPU copies of textures, made when first drawn and renewed when the texture's version moves on. Copies of
/// textures that were collected are released at the start of a frame, on the window's thread.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public RenderTexture2D Target;
        public int Version = -1;
        public int TargetVersion = -1;
        public int Releases;
    }

    private readonly GpuCopies<Texture, Entry> copies = new(Release);

    /// <summary>The GPU texture id to sample for <paramref name="texture"/>.</summary>
    public uint Sample(Texture texture) => texture switch
    {
        Texture2D t when t == Engine.UI.Graphic.WhiteTexture => Rlgl.GetTextureIdDefault(),
        Texture2D t => Upload(t).Texture.Id,
        RenderTexture r => TargetInSync(r).Texture.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    /// <summary>The GPU target a camera draws <paramref name="texture"/> into.</summary>
    public RenderTexture2D Target(RenderTexture texture)
    {
        var entry = copies.For(texture);
        if (entry.Target.Id == 0 || entry.Target.Texture.Width != texture.Width || entry.Target.Texture.Height != texture.Height
            || entry.Releases != texture.Releases)
        {
            entry.Releases = texture.Releases;
            if (entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        }
        return entry.Target;
    }

    /// <summary>Copies what was drawn into the target back into its CPU colour buffer (both bottom row first).</summary>
    public void ReadBack(RenderTexture texture)
    {
        var target = Target(texture);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            texture.ColorBuffer.SetRawTextureData(new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * 4));
            texture.MarkChanged();
            copies.For(texture).TargetVersion = texture.Version;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The target, first given the CPU colour buffer when that was written (a copy into it) since the GPU drew.</summary>
    private RenderTexture2D TargetInSync(RenderTexture texture)
    {
        var target = Target(texture);
        var entry = copies.For(texture);
        if (entry.TargetVersion == texture.Version) return target;
        fixed (byte* pixels = texture.ColorBuffer.Pixels) Raylib.UpdateTexture(target.Texture, pixels);
        entry.TargetVersion = texture.Version;
        return target;
    }

    /// <summary>Releases GPU copies whose textures were collected.</summary>
    public void Collect() => copies.Collect();

    public void Dispose() => copies.Dispose();

    private Entry Upload(Texture2D texture)
    {
        var entry = copies.For(texture);
        if (entry.Version == texture.Version && entry.Texture.Id != 0) return entry;
        fixed (byte* pixels = texture.Pixels)
        {
            if (entry.Texture.Id != 0 && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
                Raylib.UpdateTexture(entry.Texture, pixels);
            else
            {
                if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(entry.Texture, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        entry.Version = texture.Version;
        return entry;
    }

    private static void Release(Entry entry)
    {
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        if (entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
    }
}
