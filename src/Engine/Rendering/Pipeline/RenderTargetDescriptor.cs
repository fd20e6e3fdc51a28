namespace Engine.Rendering;

/// <summary>Colour layouts of render targets; every one is stored as 8-bit RGBA here.</summary>
public enum RenderTextureFormat { Default, ARGB32, ARGBHalf }

/// <summary>The shape of a render target.</summary>
public readonly record struct RenderTargetDescriptor(int Width, int Height, RenderTextureFormat Format = RenderTextureFormat.Default, int DepthBits = 0, int MsaaSamples = 1)
{
    /// <summary>The most pixels along either side of a target.</summary>
    public const int MaxSide = 16384;

    internal void Check()
    {
        if (Width <= 0 || Height <= 0 || Width > MaxSide || Height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(Width), $"A render target cannot be {Width}x{Height}.");
    }
}
