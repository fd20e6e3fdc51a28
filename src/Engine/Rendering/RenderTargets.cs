namespace Engine.Rendering;

/// <summary>The active render target and a pool of temporary ones reused by size.</summary>
[WorldState]
public static class RenderTargets
{
    private static readonly List<RenderTexture> Free = [];

    /// <summary>The target that pixel reads come from; null is the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
    {
        var index = Free.FindIndex(t => t.Width == width && t.Height == height && t.DepthBits == depthBits);
        if (index < 0) return new RenderTexture(width, height, depthBits);
        var target = Free[index];
        Free.RemoveAt(index);
        return target;
    }

    public static void ReleaseTemporary(RenderTexture target)
    {
        if (!Free.Contains(target)) Free.Add(target);
    }

    /// <summary>Copies a texture's pixels into a target of the same size.</summary>
    public static void Copy(Texture source, RenderTexture destination)
    {
        var pixels = source switch
        {
            Texture2D t => t.Pixels,
            RenderTexture r => r.ColorBuffer.Pixels,
            _ => throw new ArgumentException("Unknown texture kind.", nameof(source)),
        };
        if (source.Width != destination.Width || source.Height != destination.Height)
            throw new ArgumentException("Copy needs textures of the same size.", nameof(destination));
        destination.ColorBuffer.SetRawTextureData(pixels);
        destination.MarkChanged();
    }

    internal static void Reset()
    {
        Free.Clear();
        Active = null;
    }
}
