using Engine.Fixtures;

namespace Zelvo.Player.Tests.Window;

/// <summary>Screenshots of the window run: the format, and a place that stops being writable during the run.</summary>
[Collection("PlayerWindow")]
public sealed class ScreenshotWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    private readonly PlayerSandbox sandbox = new();
    private readonly TempDirectory folder = new();

    public void Dispose()
    {
        folder.Dispose();
        sandbox.Dispose();
    }

    [Fact]
    public void TheFrameIsSavedAsPngAndAPlaceThatBecameUnusableIsAClearError()
    {
        var shot = folder.Combine("shots/frame.png");
        Directory.CreateDirectory(folder.Combine("shots"));
        new WindowPlay(fixture.Host).Start(null);

        Assert.Equal(0, WindowRun.RunIn(fixture.Host, ThreeMoreFrames(shot)));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);

        Directory.Delete(folder.Combine("shots"), recursive: true);
        File.WriteAllText(folder.Combine("shots"), "a file where the folder was");
        new WindowPlay(fixture.Host).Start(null);
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(ScreenshotTarget.UnusableExitCode, WindowRun.RunIn(fixture.Host, ThreeMoreFrames(shot)));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.StartsWith($"The screenshot could not be saved to {shot}: ", errors.ToString());
    }

    /// <summary>The window counts its frames since it opened; the run ends three frames on and saves the last.</summary>
    private CommandLine ThreeMoreFrames(string shot) =>
        CommandLine.Parse(["--frames", (fixture.Host.FrameCount + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot]);
}
