/*
 * Turns a DeviceInfo into readable text by pairing hand-written names with property values and
 * joining them into lines. GameQualitySettings calls it with the current device to produce its
 * printed system information. The pairs sit in one array whose order is the output order, and a
 * property appears only if it has an entry there.
 */
using System.Globalization;
using Engine;

/// <summary>The device text of the quality settings: a heading, a blank line, then one tab-indented "name:value" line per property.</summary>
internal static class DeviceDump
{
    /// <summary>Shown instead of the values that identify the machine or its owner.</summary>
    public const string Withheld = "withheld";

    /// <summary>
    /// The names are literals, not reflected, so renaming a DeviceInfo property leaves the output
    /// unchanged; some differ in case from the property, as graphicsDeviceID does from
    /// GraphicsDeviceId. The unique identifier and the device name are not read from the argument
    /// at all: their entries hold the Withheld constant, which keeps both lines present without
    /// their values.
    /// </summary>
    public static string Text(DeviceInfo d)
    {
        (string Name, object Value)[] lines =
        [
            ("batteryLevel", d.BatteryLevel), ("batteryStatus", d.BatteryStatus), ("operatingSystem", d.OperatingSystem),
            ("operatingSystemFamily", d.OperatingSystemFamily), ("processorType", d.ProcessorType),
            ("processorFrequency", d.ProcessorFrequency), ("processorCount", d.ProcessorCount), ("systemMemorySize", d.SystemMemorySize),
            ("deviceUniqueIdentifier", Withheld), ("deviceName", Withheld), ("deviceModel", d.DeviceModel),
            ("supportsAccelerometer", d.SupportsAccelerometer), ("supportsGyroscope", d.SupportsGyroscope),
            ("supportsLocationService", d.SupportsLocationService), ("supportsVibration", d.SupportsVibration),
            ("supportsAudio", d.SupportsAudio), ("deviceType", d.DeviceType), ("graphicsMemorySize", d.GraphicsMemorySize),
            ("graphicsDeviceName", d.GraphicsDeviceName), ("graphicsDeviceVendor", d.GraphicsDeviceVendor),
            ("graphicsDeviceID", d.GraphicsDeviceId), ("graphicsDeviceVendorID", d.GraphicsDeviceVendorId),
            ("graphicsDeviceType", d.GraphicsDeviceType), ("graphicsUVStartsAtTop", d.GraphicsUVStartsAtTop),
            ("graphicsDeviceVersion", d.GraphicsDeviceVersion), ("graphicsShaderLevel", d.GraphicsShaderLevel),
            ("graphicsMultiThreaded", d.GraphicsMultiThreaded), ("supportsShadows", d.SupportsShadows),
            ("supportsRawShadowDepthSampling", d.SupportsRawShadowDepthSampling), ("supportsMotionVectors", d.SupportsMotionVectors),
            ("supports3DTextures", d.Supports3DTextures), ("supports2DArrayTextures", d.Supports2DArrayTextures),
            ("supports3DRenderTextures", d.Supports3DRenderTextures), ("supportsCubemapArrayTextures", d.SupportsCubemapArrayTextures),
            ("copyTextureSupport", d.CopyTextureSupport), ("supportsComputeShaders", d.SupportsComputeShaders),
            ("supportsInstancing", d.SupportsInstancing), ("supportsHardwareQuadTopology", d.SupportsHardwareQuadTopology),
            ("supports32bitsIndexBuffer", d.Supports32BitsIndexBuffer), ("supportsSparseTextures", d.SupportsSparseTextures),
            ("supportedRenderTargetCount", d.SupportedRenderTargetCount), ("supportsMultisampledTextures", d.SupportsMultisampledTextures),
            ("supportsMultisampleAutoResolve", d.SupportsMultisampleAutoResolve), ("supportsTextureWrapMirrorOnce", d.SupportsTextureWrapMirrorOnce),
            ("usesReversedZBuffer", d.UsesReversedZBuffer), ("npotSupport", d.NpotSupport), ("maxTextureSize", d.MaxTextureSize),
            ("maxCubemapSize", d.MaxCubemapSize), ("supportsAsyncCompute", d.SupportsAsyncCompute),
            ("supportsAsyncGPUReadback", d.SupportsAsyncGPUReadback), ("supportsMipStreaming", d.SupportsMipStreaming),
        ];
        // The heading carries its own newline and the join adds another, which gives the blank
        // line: "SystemInfo:\n", "\n", then "\tbatteryLevel:0.5" for a level of 0.5. No newline
        // follows the last entry. The invariant culture keeps the decimal point the same on every
        // machine, and a null value would leave nothing after the colon.
        return string.Join("\n", lines.Select(l => "\t" + l.Name + ":" + Convert.ToString(l.Value, CultureInfo.InvariantCulture)).Prepend("SystemInfo:\n"));
    }
}
