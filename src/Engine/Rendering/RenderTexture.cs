using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// A texture cameras can draw into. Its colour buffer is a CPU copy that the window back end fills after a camera
/// drew into it; without a window it holds what was copied into it. Content describes one in "NAME.rendertexture.json".
/// </summary>
[ContentType]
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth bits are 0, 16, 24 or 32.");
        ColorBuffer = new Texture2D(width, height);
        DepthBits = depthBits;
    }

    public override int Width => ColorBuffer.Width;
    public override int Height => ColorBuffer.Height;
    public int DepthBits { get; }
    public Texture2D ColorBuffer { get; }

    /// <summary>Grows with each <see cref="Release"/>; the back end then drops its GPU copy and makes a new one when next used.</summary>
    internal int Releases { get; private set; }

    /// <summary>Frees the texture's GPU storage and clears its pixels; it is made again, empty, when next drawn into or sampled.</summary>
    public void Release()
    {
        ColorBuffer.SetRawTextureData(new byte[Width * Height * 4]);
        Releases++;
        MarkChanged();
    }

    internal void MarkChanged() => Version++;
}
