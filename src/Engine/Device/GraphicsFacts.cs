/*
 * Holds what was read from a GL context and merges it into the machine's DeviceInfo. SystemInfo
 * keeps one instance and calls ApplyTo on each read of its Device, unless a replacement is set.
 */
namespace Engine;

/// <summary>What a GL context tells about its device.</summary>
internal sealed record GraphicsFacts(string Renderer, string Vendor, string Version, int ShaderLevel, int MemoryMegabytes, int MaxTextureSize, int DrawBuffers)
{
    /// <summary>
    /// The with expression copies the record, so the cached machine facts stay unchanged however
    /// often this runs. Only the constructor's values vary by device; the rest are constants.
    /// </summary>
    public DeviceInfo ApplyTo(DeviceInfo machine) => machine with
    {
        GraphicsDeviceName = Renderer,
        GraphicsDeviceVendor = Vendor,
        GraphicsDeviceVersion = "OpenGL " + Version,
        GraphicsDeviceType = GraphicsDeviceType.OpenGLCore,
        GraphicsShaderLevel = ShaderLevel,
        GraphicsMemorySize = MemoryMegabytes,
        GraphicsMultiThreaded = false,
        SupportsShadows = true,
        SupportsRawShadowDepthSampling = true,
        Supports3DTextures = true,
        Supports2DArrayTextures = true,
        Supports3DRenderTextures = true,
        SupportsInstancing = true,
        Supports32BitsIndexBuffer = true,
        SupportsMultisampledTextures = 1,
        SupportsMultisampleAutoResolve = false,
        SupportsTextureWrapMirrorOnce = 1,
        CopyTextureSupport = CopyTextureSupport.Basic | CopyTextureSupport.TextureToRT | CopyTextureSupport.RTToTexture,
        NpotSupport = NPOTSupport.Full,
        MaxTextureSize = MaxTextureSize,
        MaxCubemapSize = MaxTextureSize,
        SupportedRenderTargetCount = DrawBuffers,
        GraphicsUVStartsAtTop = false,
    };

    /// <summary>The shader level of a GL version text such as "3.3 (Core Profile) Mesa 22.3.6": major times 10 plus minor.</summary>
    public static int ShaderLevelOf(string version)
    {
        var digits = version.TrimStart();
        var dot = digits.IndexOf('.');
        // Rejects a missing or leading dot, and a dot at the very end, which would make the index
        // below run out of range.
        if (dot <= 0 || dot + 1 >= digits.Length) return 0;
        // Takes one minor digit only, so "4.60" gives 46; a prefix such as "OpenGL ES 3.2" fails
        // to parse and gives 0.
        return int.TryParse(digits[..dot], out var major) && char.IsAsciiDigit(digits[dot + 1]) ? major * 10 + (digits[dot + 1] - '0') : 0;
    }
}
