/*
 * Checks how the frame rate and memory figures are measured, formatted and drawn. The meter is fed
 * clock times and byte counts by hand, so its averaging window can be tested at the exact limits.
 * The last test runs the whole start-up and reads the commands the overlay sent to the GUI.
 */
using Engine;
using Engine.UI;

namespace Zelvo.Tests.Startup;

public sealed class FpsOverlayTests : StartupScope
{
    /// <summary>
    /// The window starts at the first measurement and closes once both limits are passed. Ten
    /// frames are too few, and 20 frames of 0.0125 s reach only 0.25 s; the 21st gives 21 / 0.2625
    /// = 80. In the last case the rate is set at frame 11, and frame 12 already belongs to the next
    /// window.
    /// </summary>
    [Theory]
    [InlineData(11, 0.03f, 11 / 0.33f)]
    [InlineData(10, 0.1f, 0f)]
    [InlineData(20, 0.0125f, 0f)]
    [InlineData(21, 0.0125f, 21 / 0.2625f)]
    [InlineData(12, 0.025f, 11 / 0.275f)]
    public void TheRateChangesOnlyAfterMoreThanTenFramesAndAQuarterSecond(int framesAfterFirst, float delta, float expected)
    {
        var meter = new FpsMeter();
        var clock = 5f;
        meter.Measure(clock, 0);
        for (var i = 0; i < framesAfterFirst; i++)
            meter.Measure(clock += delta, 3 * 1024 * 1024 / 2);

        Assert.Equal(expected, meter.fps, 0.01f);
        // 1,572,864 bytes divided by 1024 twice is 1.5.
        Assert.Equal(1.5f, meter.gcTotalMemory);
    }

    [Fact]
    public void TheLinesUseFixedFormatsInTheInvariantCulture()
    {
        var meter = new FpsMeter();
        meter.Measure(0, 1234567);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so a format that followed the current culture would
        // fail here.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal([" [Memory] 1.177 mb", " [FPS] 00.00", " [Time] 2.50/3.75 1.25"], FpsOverlay.Lines(meter, 2.5f, 3.75f));
        }
        finally
        {
            // Restored even when the check fails, or later code on this thread would format in
            // German.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 21)]
    public void TheOverlayIsDrawnOnlyWhenShowFpsIsSet(bool showFps, int frames)
    {
        PackedConfig($$"""{"app_version": "1.0.0", "res_version": "1.0.0", "show_fps": {{(showFps ? "true" : "false")}}}""");
        NewBootstrap(Modules());

        Host.Step(frames, 0.05f);

        var commands = GUI.Commands;
        Assert.Equal(showFps ? 3 : 0, commands.Count);
        if (!showFps) return;
        Assert.All(commands, c => Assert.Equal(Screen.Width / 60, c.FontSize));
        Assert.All(commands, c => Assert.Equal(FpsOverlay.Green, c.Color));
        Assert.Equal(60, commands[0].Rect.Y);
        // Frames of 0.05 s give 1 / 0.05 = 20 per second.
        Assert.StartsWith(" [FPS] 20.00", commands[1].Text);
    }
}
