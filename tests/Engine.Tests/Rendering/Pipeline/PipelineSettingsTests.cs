/*
 * Checks the limits and defaults of the pipeline's settings, the frame rate rule and the facts
 * read about the graphics version and machine. Several settings are static, so the tests that
 * change them begin with a new headless host, whose creation puts quality and shader globals back
 * to their defaults.
 */
using System.Reflection;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Pipeline;

public class PipelineSettingsTests
{
    /// <summary>
    /// Values are held between 0.1 and 2. NaN needs its own case because it compares false with
    /// both limits and would slip through a plain clamp; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(5f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void RenderScaleStaysWithinItsRange(float set, float expected) =>
        Assert.Equal(expected, new PipelineAsset { RenderScale = set }.RenderScale);

    /// <summary>
    /// Counts round down to 1, 2, 4 or 8, so 3 gives 2 and 16 gives 8; zero is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(16, 8)]
    public void MultisampleCountTakesTheNearestLowerSupportedCount(int set, int expected) =>
        Assert.Equal(expected, new PipelineAsset { MultisampleCount = set }.MultisampleCount);

    [Fact]
    public void TheShadowMapResolutionIsWrittenThroughItsPrivateField()
    {
        var asset = new PipelineAsset();
        // The field is found by its name as a string, so renaming it compiles but makes GetField
        // return null, and SetValue then fails.
        var field = typeof(PipelineAsset).GetField("m_MainLightShadowmapResolution", BindingFlags.Instance | BindingFlags.NonPublic)!;

        field.SetValue(asset, 512);

        Assert.Equal(512, asset.MainLightShadowmapResolution);
    }

    /// <summary>
    /// The larger of the two rates wins, so 30 with a minimum of 60 gives 60. A target of 0 is the
    /// exception and stays 0 whatever the minimum.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 30)]
    [InlineData(30, 60, 60)]
    [InlineData(60, 18, 60)]
    [InlineData(0, 60, 0)]
    public void TheWindowRateIsNeverBelowTheMinimumUpdateRate(int target, int minimum, int expected)
    {
        _ = new HeadlessHost();
        FrameRateManager.MinimumUpdateRate = minimum;

        Assert.Equal(expected, FrameRateManager.RateFor(target));
    }

    /// <summary>
    /// The level is the leading major version times ten plus the minor one, so "3.3" gives 33. Text
    /// that does not start with a number gives 0, even if a version follows later.
    /// </summary>
    [Theory]
    [InlineData("3.3 (Core Profile) Mesa 22.3.6", 33)]
    [InlineData("4.6.0 NVIDIA 535.54", 46)]
    [InlineData("OpenGL ES 3.0", 0)]
    [InlineData("", 0)]
    public void TheShaderLevelComesFromTheGlVersion(string version, int level) => Assert.Equal(level, GraphicsFacts.ShaderLevelOf(version));

    [Fact]
    public void AnyWorldStartsWithDefaultQualityAndNoKeywords()
    {
        _ = new HeadlessHost();
        QualitySettings.AntiAliasing = 4;
        ShaderGlobals.EnableKeyword("_K");
        ShaderGlobals.GlobalMaximumLod = 400;

        _ = new HeadlessHost();

        Assert.Equal(0, QualitySettings.AntiAliasing);
        Assert.False(ShaderGlobals.IsKeywordEnabled("_K"));
        Assert.Equal(int.MaxValue, ShaderGlobals.GlobalMaximumLod);
        // An unsupported count throws here, whereas the pipeline asset's multisample count rounds
        // it down.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.AntiAliasing = 3);
    }

    [Fact]
    public void TheMachinesFiguresAreReadFromTheSystem()
    {
        _ = new HeadlessHost();
        var device = SystemInfo.Device;

        Assert.Equal(Environment.ProcessorCount, device.ProcessorCount);
        // The amount depends on the machine running the test, so only its sign can be checked.
        Assert.True(device.SystemMemorySize > 0);
        Assert.Equal(DeviceType.Desktop, device.DeviceType);
        Assert.Equal(64, device.DeviceUniqueIdentifier.Length);
    }
}
