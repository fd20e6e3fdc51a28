/*
 * Checks the graphics quality settings: what a level writes to the pipeline and the global
 * settings, how a device is put into a class from 1 to 4, and the small panel for sample count and
 * render scale. The level, the device and the current pipeline are static state, so the
 * constructor installs a fresh pipeline asset and tests set the device they need. Level tests act
 * directly on the static settings, while the start-up and panel tests add components and need a
 * host step before anything has happened.
 */
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;
using Zelvo.Game.Tests.util;

namespace Zelvo.Game.Tests.render;

public class QualityTests : ConsoleCapture
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The scale 0.5 and distance 7 occur in none of the rows for levels 1 to 4, so finding them
    /// after a change proves that the level left the asset alone.
    /// </summary>
    private readonly PipelineAsset asset = new() { RenderScale = 0.5f, ShadowDistance = 7 };

    public QualityTests() => GraphicsSettings.CurrentPipeline = asset;

    /// <summary>
    /// Levels 0 and 5 lie outside the four that have settings, so their rows repeat the starting
    /// values. Levels 1 and 2 have texture limit 2 here because no strong device has been set.
    /// </summary>
    public static TheoryData<int, float, int, float, int, int, bool> Levels => new()
    {
        // level, render scale, texture limit, shadow distance, shadow-map resolution, maximum LOD, soft particles
        { 0, 0.5f, 0, 7, 2048, int.MaxValue, false },
        { 1, 0.85f, 2, 0, 256, 400, false },
        { 2, 0.9f, 2, 30, 512, 600, false },
        { 3, 0.95f, 0, 35, 1024, 800, true },
        { 4, 1.0f, 0, 42, 2048, 800, true },
        { 5, 0.5f, 0, 7, 2048, int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelSetsItsRowAndOthersOnlyAntiAliasing(int level, float scale, int limit, float shadows, int resolution, int lod, bool soft)
    {
        // Starts away from 0, so that the reset is visible for levels 0 and 5 as well, which
        // change nothing else.
        QualitySettings.AntiAliasing = 4;

        GameQualitySettings.SetCurLevel((QualityLevel)level);

        Assert.Equal(0, QualitySettings.AntiAliasing);
        Assert.Equal((scale, limit, shadows, resolution), (asset.RenderScale, QualitySettings.TextureResolutionLimit, asset.ShadowDistance, asset.MainLightShadowmapResolution));
        Assert.Equal((lod, soft), (ShaderGlobals.GlobalMaximumLod, ShaderGlobals.IsKeywordEnabled("_SOFT_PARTICLE_ON")));
        // Both lines are logged even when the level has no row. They report the values now in
        // force, such as 7 and 2048 for level 0.
        Assert.Equal(["@@@ shadowDistance=" + shadows.ToString(System.Globalization.CultureInfo.InvariantCulture), "@@@ mainLightShadowmapResolution=" + resolution],
            Console.Texts(ConsoleSeverity.Log));
    }

    [Fact]
    public void SettingTheHeldLevelAgainAppliesAndLogsNothing()
    {
        GameQualitySettings.GraphicsLevel = QualityLevel.Middle;
        // A marker value: applying the level again would put 0.9 back. The console is cleared as
        // well, since the first assignment has already logged its lines.
        asset.RenderScale = 0.3f;
        Console.Clear();

        GameQualitySettings.GraphicsLevel = QualityLevel.Middle;

        Assert.Equal(QualityLevel.Middle, GameQualitySettings.GraphicsLevel);
        Assert.Equal(0.3f, asset.RenderScale);
        Assert.Empty(Console.Entries);
    }

    /// <summary>
    /// Device class, chosen level and expected texture limit. On a high or ultra device the two
    /// lower levels use limit 1 instead of 2, while the high level has limit 0 anyway.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.High, QualityLevel.Low, 1)]
    [InlineData(QualityLevel.Ultra, QualityLevel.Middle, 1)]
    [InlineData(QualityLevel.Middle, QualityLevel.Middle, 2)]
    [InlineData(QualityLevel.Ultra, QualityLevel.High, 0)]
    public void TheLowerLevelsDropFewerMipLevelsOnAStrongDevice(QualityLevel device, QualityLevel level, int limit)
    {
        GameQualitySettings.deviceAdapterLevel = device;

        GameQualitySettings.GraphicsLevel = level;

        Assert.Equal(limit, QualitySettings.TextureResolutionLimit);
    }

    [Fact]
    public void ALevelThatFailsToApplyIsNotHeldSoItCanBeSetAgain()
    {
        // Without a pipeline there is nothing to write the level to, so the assignment throws.
        GraphicsSettings.CurrentPipeline = null;

        Assert.Throws<InvalidOperationException>(() => GameQualitySettings.GraphicsLevel = QualityLevel.High);
        // The level may be stored only after it has been applied. If High were already held here,
        // the second assignment below would count as a repeat and the scale would stay at 0.5.
        Assert.Equal((QualityLevel)0, GameQualitySettings.GraphicsLevel);

        GraphicsSettings.CurrentPipeline = asset;
        GameQualitySettings.GraphicsLevel = QualityLevel.High;

        Assert.Equal(0.95f, asset.RenderScale);
    }

    /// <summary>
    /// Meets the top class in every respect. The rows in Devices lower one property at a time to
    /// show that it counts.
    /// </summary>
    private static readonly DeviceInfo Ultra = new()
    {
        ProcessorFrequency = 2500, ProcessorCount = 8, SystemMemorySize = 8192, GraphicsMemorySize = 2048, GraphicsShaderLevel = 30,
        GraphicsMultiThreaded = true, SupportsShadows = true, SupportsInstancing = true, Supports32BitsIndexBuffer = true,
    };

    /// <summary>
    /// Sets just the five numbers and leaves the capability flags at their defaults, so reaching
    /// class 3 shows that this class does not ask for the flags.
    /// </summary>
    private static readonly DeviceInfo High = new()
    {
        ProcessorFrequency = 2000, ProcessorCount = 4, SystemMemorySize = 6144, GraphicsMemorySize = 1024, GraphicsShaderLevel = 20,
    };

    /// <summary>
    /// Classes are tried from the top, and one failing property is enough to fall through. At 2499
    /// MHz the ultra device drops to 3, and at 1499 MHz it drops to 1 although everything else is
    /// ultra. Shader level 19 costs the high device one class, but 511 MB of graphics memory or a
    /// single processor is too little for class 2 as well. Class 1 has no conditions, so a device
    /// with nothing known lands there.
    /// </summary>
    public static TheoryData<string, DeviceInfo, int> Devices => new()
    {
        { "every ultra threshold", Ultra, 4 },
        { "2499 MHz otherwise ultra", Ultra with { ProcessorFrequency = 2499 }, 3 },
        { "ultra without multithreaded rendering", Ultra with { GraphicsMultiThreaded = false }, 3 },
        { "ultra without 32-bit indices", Ultra with { Supports32BitsIndexBuffer = false }, 3 },
        { "exactly the high row", High, 3 },
        { "shader level 19", High with { GraphicsShaderLevel = 19 }, 2 },
        { "511 MB of graphics memory", High with { GraphicsMemorySize = 511 }, 1 },
        { "1499 MHz otherwise ultra", Ultra with { ProcessorFrequency = 1499 }, 1 },
        { "one processor", High with { ProcessorCount = 1 }, 1 },
        { "nothing known", new DeviceInfo(), 1 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheDeviceClassIsTheFirstRowWhoseThresholdsAllHold(string _, DeviceInfo device, int expected)
    {
        SystemInfo.Device = device;

        Assert.Equal(expected, GameQualitySettings.AnalysicDeviceLevel());
    }

    [Fact]
    public void TheDefaultLevelIsTheDevicesClass()
    {
        SystemInfo.Device = High with { GraphicsShaderLevel = 19 };

        var level = GameQualitySettings.SetDefaultLevel();

        Assert.Equal(QualityLevel.Middle, level);
        // The class is stored twice, as the device's own level and as the level in use. The scale
        // 0.9 shows that the level was also applied.
        Assert.Equal((QualityLevel.Middle, QualityLevel.Middle), (GameQualitySettings.deviceAdapterLevel, GameQualitySettings.GraphicsLevel));
        Assert.Equal(0.9f, asset.RenderScale);
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 30)]
    public void HighFrameRateModeSwitchesTheTargetAndReadsItBack(bool high, int rate)
    {
        GameQualitySettings.HighFPSMode = high;

        Assert.Equal(rate, Application.TargetFrameRate);
        Assert.Equal(high, GameQualitySettings.HighFPSMode);
    }

    [Fact]
    public void TheDeviceTextListsEveryPropertyInOrderAndWithholdsTheIdentifyingOnes()
    {
        // Ultra with recognisable values in the fields to be withheld, plus one fraction, one enum
        // and one integer to show how such values are printed.
        SystemInfo.Device = Ultra with { BatteryLevel = 0.5f, DeviceName = "alice-laptop", DeviceUniqueIdentifier = "abc", NpotSupport = NPOTSupport.Full, SupportsTextureWrapMirrorOnce = 1 };

        var lines = GameQualitySettings.DumpSystemInfoByManualyPrint().Split('\n');

        // A heading, an empty line and 51 properties. There is no line break after the last
        // property, since that would add an empty entry and break the tab check below.
        Assert.Equal(53, lines.Length);
        Assert.Equal(["SystemInfo:", ""], lines[..2]);
        Assert.All(lines[2..], line => Assert.StartsWith("\t", line));
        // The spot checks fix the order: entry 2 is the first property, so entry 7 is the sixth
        // and entry 52 the last.
        Assert.Equal("\tbatteryLevel:0.5", lines[2]);
        Assert.Equal("\tprocessorFrequency:2500", lines[7]);
        Assert.Equal("\tdeviceUniqueIdentifier:withheld", lines[10]);
        Assert.Equal("\tdeviceName:withheld", lines[11]);
        Assert.Equal("\tgraphicsMultiThreaded:True", lines[28]);
        Assert.Equal("\tsupportsTextureWrapMirrorOnce:1", lines[45]);
        Assert.Equal("\tnpotSupport:Full", lines[47]);
        Assert.Equal("\tsupportsMipStreaming:False", lines[52]);
        // Searches the whole text, so the device name may not slip in through some other property
        // either.
        Assert.DoesNotContain(lines, line => line.Contains("alice"));
    }

    [Fact]
    public void StartUpPutsThePipelineIntoItsKnownStateSwitchesAmbientOcclusionOnAndAppliesNoLevel()
    {
        // A high device is set so that the zero levels below mean something: start-up neither
        // classifies the device nor applies a level.
        SystemInfo.Device = High;
        asset.RenderScale = 0.5f;
        asset.SupportsHdr = false;
        var data = new RendererData();
        var occlusion = new NamedFeature { Name = "ScreenSpaceAmbientOcclusion", Active = false };
        // A second feature with the same name, which must stay off: just the first match is
        // switched on.
        var later = new NamedFeature { Name = "ScreenSpaceAmbientOcclusion", Active = false };
        data.Features.AddRange([new NamedFeature { Name = "Other", Active = false }, occlusion, later]);
        new GameObject("quality").AddComponent<GameQualitySettings>().rendererData = data;

        host.Step();

        Assert.True(asset.SupportsHdr && asset.UseBatcher && asset.DynamicBatching);
        Assert.Equal([false, true, false], data.Features.Select(f => f.Active));
        Assert.Equal(((QualityLevel)0, (QualityLevel)0), (GameQualitySettings.deviceAdapterLevel, GameQualitySettings.GraphicsLevel));
        // The scale and shadow distance differ from the 0.5 and 7 the asset began with, so
        // start-up has written them itself.
        Assert.Equal((1, 1.0f, 0f, 0), (QualitySettings.AntiAliasing, asset.RenderScale, asset.ShadowDistance, QualitySettings.TextureResolutionLimit));
    }

    [Fact]
    public void ThePanelCyclesTheSampleCountAndShowsTheScale()
    {
        var (panel, button, slider, label) = Panel(asset);
        // The panel reads the asset and connects its controls during this step; before it, clicks
        // and slider moves would have no effect.
        host.Step();

        Assert.Equal((0.1f, 2f, 0.5f), (slider.MinValue, slider.MaxValue, slider.Value));
        Assert.Equal("MSAA: 1x\nRender Scale: 0.50", label.Text);
        var counts = new List<int>();
        for (var click = 0; click < 4; click++)
        {
            button.OnClick.Invoke();
            counts.Add(asset.MultisampleCount);
        }
        slider.Value = 0.75f;

        // The index runs 1, 2, 3 and back to 0, which gives 2, 4, 8 and then 1 sample. The fourth
        // click is there to show the wrap-around.
        Assert.Equal([2, 4, 8, 1], counts);
        Assert.Equal(0, panel.currentMSAAIndex);
        Assert.Equal(0.75f, asset.RenderScale);
        Assert.Equal("MSAA: 1x\nRender Scale: 0.75", label.Text);
        // Only the start and end of the log texts are checked, so the wording between them can
        // change freely.
        Assert.Contains(Console.Texts(ConsoleSeverity.Log), t => t.StartsWith("Anti-Aliasing ", StringComparison.Ordinal) && t.EndsWith("8x", StringComparison.Ordinal));
        Assert.Contains(Console.Texts(ConsoleSeverity.Log), t => t.StartsWith("Render Scale ", StringComparison.Ordinal) && t.EndsWith("0.75", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnAssetThePanelStillAdvancesAndShowsNotAvailable()
    {
        var (panel, button, _, label) = Panel(null);
        host.Step();

        button.OnClick.Invoke();
        button.OnClick.Invoke();

        // The index counts clicks even with no asset to write to, and the label falls back to N/A
        // for both values.
        Assert.Equal(2, panel.currentMSAAIndex);
        Assert.Equal("MSAA: N/A\nRender Scale: N/A", label.Text);
    }

    /// <summary>
    /// The controls are assigned after the component is added but before any step, so callers must
    /// step the host once before using what is returned.
    /// </summary>
    private static (QualitySettingsController, Button, Slider, Label) Panel(PipelineAsset? pipeline)
    {
        var root = new GameObject("panel");
        var panel = root.AddComponent<QualitySettingsController>();
        panel.pipelineAsset = pipeline;
        panel.msaaToggleButton = new GameObject("button").AddComponent<Button>();
        panel.renderScaleSlider = new GameObject("slider").AddComponent<Slider>();
        panel.msaaStatusText = new GameObject("label").AddComponent<Label>();
        return (panel, panel.msaaToggleButton, panel.renderScaleSlider, panel.msaaStatusText);
    }

    /// <summary>
    /// A feature that draws nothing. Start-up looks at its name and active flag alone, so the
    /// required overrides can stay empty.
    /// </summary>
    private sealed class NamedFeature : RendererFeature
    {
        public override void Create() { }
        public override void AddPasses(PipelineRenderer renderer, CameraFrame frame) { }
    }
}
