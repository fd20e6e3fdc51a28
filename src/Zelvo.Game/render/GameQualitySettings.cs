using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// Applies the graphics quality levels to the render pipeline and the engine's quality settings, classifies the
/// device by its hardware, switches between 60 and 30 frames per second and prints the device's properties.
/// On its first frame it puts the pipeline into a known state (no level is applied until one is set); its other operations are static.
/// </summary>
[WorldState]
[ContentType]
public sealed class GameQualitySettings : Behaviour
{
    private const string AmbientOcclusionFeature = "ScreenSpaceAmbientOcclusion";
    private const string ShadowmapResolutionField = "m_MainLightShadowmapResolution";

    private static QualityLevel currentLevel;
    private static FieldInfo? MainLightShadowmapResolution_FieldInfo;

    /// <summary>The pipeline's renderer data, whose features are searched at start-up.</summary>
    public RendererData? rendererData;

    /// <summary>
    /// The level applied last (0 before any). Setting the level already held does nothing; another level is
    /// applied and then held, so a level that fails to apply is not recorded and can be set again.
    /// </summary>
    public static QualityLevel GraphicsLevel
    {
        get => currentLevel;
        set
        {
            if (value == currentLevel) return;
            SetCurLevel(value);
            currentLevel = value;
        }
    }

    /// <summary>The device class that the texture limit of the lower levels consults.</summary>
    public static QualityLevel deviceAdapterLevel { get; set; }

    /// <summary>60 frames per second when set, 30 when cleared; reads true from a target of 40 or more.</summary>
    public static bool HighFPSMode
    {
        get => Application.TargetFrameRate >= 40;
        set => Application.TargetFrameRate = value ? 60 : 30;
    }

    public static void SetCurLevel(QualityLevel level)
    {
        SetAntiAliasing(level);
        SetResolution(level);
        SetTexMipmapOffset(level);
        SetShadow(level);
        SetShaderLOD(level);
        SetGlobalShaderKW(level);
    }

    public static void SetAntiAliasing(QualityLevel level) => QualitySettings.AntiAliasing = 0;

    public static void SetResolution(QualityLevel level)
    {
        if (QualityTable.For(level) is { } row) Pipeline().RenderScale = row.RenderScale;
    }

    public static void SetTexMipmapOffset(QualityLevel level)
    {
        if (QualityTable.For(level) is not { } row) return;
        QualitySettings.TextureResolutionLimit = row.KeepsMipLevels ? 0 : deviceAdapterLevel < QualityLevel.High ? 2 : 1;
    }

    public static void SetShadow(QualityLevel level)
    {
        var row = QualityTable.For(level);
        if (row is not null) Pipeline().ShadowDistance = row.ShadowDistance;
        MainLightShadowmapResolution_FieldInfo ??= Pipeline().GetType().GetField(ShadowmapResolutionField, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(nameof(PipelineAsset), ShadowmapResolutionField);
        if (row is not null) MainLightShadowmapResolution_FieldInfo.SetValue(Pipeline(), row.ShadowmapResolution);
        var asset = Pipeline();
        EngineConsole.Log("@@@ shadowDistance=" + asset.ShadowDistance.ToString(CultureInfo.InvariantCulture));
        EngineConsole.Log("@@@ mainLightShadowmapResolution=" + asset.MainLightShadowmapResolution.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetShaderLOD(QualityLevel level)
    {
        if (QualityTable.For(level) is { } row) ShaderGlobals.GlobalMaximumLod = row.MaximumLod;
    }

    public static void SetGlobalShaderKW(QualityLevel level)
    {
        if (QualityTable.For(level) is not { } row) return;
        if (row.SoftParticles) ShaderGlobals.EnableKeyword(QualityTable.SoftParticleKeyword);
        else ShaderGlobals.DisableKeyword(QualityTable.SoftParticleKeyword);
    }

    /// <summary>The class (1 to 4) of the first device row whose every threshold the device meets; 1 when none.</summary>
    public static int AnalysicDeviceLevel()
    {
        foreach (var row in QualityTable.DeviceClasses)
            if (Meets(SystemInfo.Device, row)) return (int)row.Class;
        return (int)QualityLevel.Low;
    }

    /// <summary>Classifies the device, holds the class as <see cref="deviceAdapterLevel"/>, applies it and returns it.</summary>
    public static QualityLevel SetDefaultLevel()
    {
        deviceAdapterLevel = (QualityLevel)AnalysicDeviceLevel();
        GraphicsLevel = deviceAdapterLevel;
        return deviceAdapterLevel;
    }

    /// <summary>The device's properties, one "\tname:value" line each under a "SystemInfo:" heading.</summary>
    public static string DumpSystemInfoByManualyPrint() => DeviceDump.Text(SystemInfo.Device);

    protected override void Start()
    {
        var asset = Pipeline();
        QualitySettings.AntiAliasing = 1;
        asset.RenderScale = 1.0f;
        asset.ShadowDistance = 0;
        QualitySettings.TextureResolutionLimit = 0;
        asset.SupportsHdr = true;
        asset.UseBatcher = true;
        asset.DynamicBatching = true;
        var ambientOcclusion = rendererData?.Features.FirstOrDefault(f => f.Name == AmbientOcclusionFeature);
        if (ambientOcclusion is not null) ambientOcclusion.Active = true;
    }

    internal static void Reset()
    {
        currentLevel = 0;
        deviceAdapterLevel = 0;
        MainLightShadowmapResolution_FieldInfo = null;
    }

    private static bool Meets(DeviceInfo device, QualityTable.DeviceRow row) =>
        device.ProcessorFrequency >= row.Megahertz
        && device.ProcessorCount >= row.Processors
        && device.SystemMemorySize >= row.MemoryMegabytes
        && device.GraphicsMemorySize >= row.GraphicsMegabytes
        && device.GraphicsShaderLevel >= row.ShaderLevel
        && (!row.NeedsCapabilities || (device.GraphicsMultiThreaded && device.SupportsShadows && device.SupportsInstancing && device.Supports32BitsIndexBuffer));

    private static PipelineAsset Pipeline() =>
        GraphicsSettings.CurrentPipeline ?? throw new InvalidOperationException("No render pipeline asset is active.");
}
