using System.Collections.Immutable;

/// <summary>What each quality level sets, and the hardware each device class needs.</summary>
internal static class QualityTable
{
    public const string SoftParticleKeyword = "_SOFT_PARTICLE_ON";

    public sealed record LevelRow(float RenderScale, bool KeepsMipLevels, float ShadowDistance, int ShadowmapResolution, int MaximumLod, bool SoftParticles);

    public sealed record DeviceRow(QualityLevel Class, int Megahertz, int Processors, int MemoryMegabytes, int GraphicsMegabytes, int ShaderLevel, bool NeedsCapabilities);

    /// <summary>The row of a level from 1 to 4; null for any other level.</summary>
    public static LevelRow? For(QualityLevel level) => level switch
    {
        QualityLevel.Low => new LevelRow(0.85f, false, 0, 256, 400, false),
        QualityLevel.Middle => new LevelRow(0.9f, false, 30, 512, 600, false),
        QualityLevel.High => new LevelRow(0.95f, true, 35, 1024, 800, true),
        QualityLevel.Ultra => new LevelRow(1.0f, true, 42, 2048, 800, true),
        _ => null,
    };

    /// <summary>The classes tried in turn; a device that meets none is <see cref="QualityLevel.Low"/>.</summary>
    public static readonly ImmutableArray<DeviceRow> DeviceClasses =
    [
        new(QualityLevel.Ultra, 2500, 8, 8192, 2048, 30, true),
        new(QualityLevel.High, 2000, 4, 6144, 1024, 20, false),
        new(QualityLevel.Middle, 1500, 2, 4096, 512, 10, false),
    ];
}
