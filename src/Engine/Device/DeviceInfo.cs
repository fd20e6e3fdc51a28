/*
 * Carries the device figures that SystemInfo.Device hands out, as a record whose properties are
 * fixed once it is built. MachineFacts.Read creates the instance with the operating system,
 * processor, memory and identity values, and GraphicsFacts.ApplyTo makes a copy with the graphics
 * values filled in. A property that neither of them sets keeps its default: false, zero, an empty
 * text or the first member of its enum.
 */
namespace Engine;

/// <summary>What the machine and its graphics device are and can do. Sizes are in megabytes, frequencies in megahertz.</summary>
public sealed record DeviceInfo
{
    /// <summary>
    /// Starts at -1, outside the range of a real charge, so an unread level cannot pass for an
    /// empty battery.
    /// </summary>
    public float BatteryLevel { get; init; } = -1;
    public BatteryStatus BatteryStatus { get; init; }
    public string OperatingSystem { get; init; } = "";
    public OperatingSystemFamily OperatingSystemFamily { get; init; }
    public string ProcessorType { get; init; } = "";
    public int ProcessorFrequency { get; init; }
    public int ProcessorCount { get; init; }
    public int SystemMemorySize { get; init; }
    /// <summary>
    /// MachineFacts fills this with a SHA-256 digest as 64 lowercase hex digits, not with the
    /// machine id itself.
    /// </summary>
    public string DeviceUniqueIdentifier { get; init; } = "";
    public string DeviceName { get; init; } = "";
    public string DeviceModel { get; init; } = "";
    public bool SupportsAccelerometer { get; init; }
    public bool SupportsGyroscope { get; init; }
    public bool SupportsLocationService { get; init; }
    public bool SupportsVibration { get; init; }
    public bool SupportsAudio { get; init; }
    public DeviceType DeviceType { get; init; }
    public int GraphicsMemorySize { get; init; }
    public string GraphicsDeviceName { get; init; } = "";
    public string GraphicsDeviceVendor { get; init; } = "";
    public int GraphicsDeviceId { get; init; }
    public int GraphicsDeviceVendorId { get; init; }
    /// <summary>
    /// Reads as Null until graphics facts are applied, because that member has the value zero.
    /// </summary>
    public GraphicsDeviceType GraphicsDeviceType { get; init; }
    public bool GraphicsUVStartsAtTop { get; init; }
    public string GraphicsDeviceVersion { get; init; } = "";
    /// <summary>
    /// Counted as GraphicsFacts.ShaderLevelOf does, so GL 3.3 is 33; 0 stands for a version that
    /// could not be read.
    /// </summary>
    public int GraphicsShaderLevel { get; init; }
    public bool GraphicsMultiThreaded { get; init; }
    public bool SupportsShadows { get; init; }
    public bool SupportsRawShadowDepthSampling { get; init; }
    public bool SupportsMotionVectors { get; init; }
    public bool Supports3DTextures { get; init; }
    public bool Supports2DArrayTextures { get; init; }
    public bool Supports3DRenderTextures { get; init; }
    public bool SupportsCubemapArrayTextures { get; init; }
    public CopyTextureSupport CopyTextureSupport { get; init; }
    public bool SupportsComputeShaders { get; init; }
    public bool SupportsInstancing { get; init; }
    public bool SupportsHardwareQuadTopology { get; init; }
    public bool Supports32BitsIndexBuffer { get; init; }
    public bool SupportsSparseTextures { get; init; }
    public int SupportedRenderTargetCount { get; init; }
    /// <summary>
    /// A number rather than a flag: 0 by default, 1 once graphics facts are applied.
    /// </summary>
    public int SupportsMultisampledTextures { get; init; }
    public bool SupportsMultisampleAutoResolve { get; init; }
    public int SupportsTextureWrapMirrorOnce { get; init; }
    public bool UsesReversedZBuffer { get; init; }
    public NPOTSupport NpotSupport { get; init; }
    public int MaxTextureSize { get; init; }
    public int MaxCubemapSize { get; init; }
    public bool SupportsAsyncCompute { get; init; }
    public bool SupportsAsyncGPUReadback { get; init; }
    public bool SupportsMipStreaming { get; init; }
}
