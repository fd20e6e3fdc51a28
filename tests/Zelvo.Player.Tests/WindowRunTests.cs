/*
 * Checks the exit codes and messages of a window run: no display, a run that ends before its
 * screenshot frame, and a run that saves its last frame. The first two capture Console.Error, and
 * the last opens a window of its own and reads the saved file back.
 */
using Engine;
using Engine.Rendering;

namespace Zelvo.Player.Tests;

public sealed class WindowRunTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void WithoutADisplayThePlayerSaysHowToRunAndExits()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        // The variable and Console.Error are shared by the whole process, so both are saved first
        // and restored in the finally block. Without that, later window tests would find no
        // display.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Console.SetError(captured);
        try
        {
            Assert.Equal(WindowRun.NoDisplayExitCode, WindowRun.Run(CommandLine.Parse([])));
        }
        finally
        {
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
        Assert.Contains("DISPLAY is not set", captured.ToString());
        Assert.Contains("--headless", captured.ToString());
    }

    [Fact]
    public void ARunThatEndsBeforeTheScreenshotFrameSaysSoAndFails()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The screenshot belongs to frame 3, so a run of 2 frames has missed it. The next call
            // shows that ending early is no failure when no screenshot was asked for.
            Assert.Equal(WindowRun.ScreenshotMissedExitCode, WindowRun.Finish(CommandLine.Parse(["--frames", "3", "--screenshot", "a.png"]), framesRun: 2));
            Assert.Equal(0, WindowRun.Finish(CommandLine.Parse(["--frames", "3"]), framesRun: 1));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Contains("ended after 2 frames, before frame 3: no screenshot was saved", captured.ToString());
    }

    [Fact]
    public void ScreenshotOptionSavesTheLastFrameAsAPng()
    {
        // A fresh GUID in the name keeps parallel or repeated runs from reading each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"zelvo-shot-{Guid.NewGuid():N}.png");
        try
        {
            var code = WindowRun.Run(CommandLine.Parse(["--width", "320", "--height", "200", "--title", "截图", "--frames", "3", "--screenshot", path]));

            Assert.Equal(0, code);
            // The 1 by 1 size is only a start: LoadImage takes the size from the PNG, which must
            // match the requested 320 by 200.
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((320, 200), (shot.Width, shot.Height));
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failed run still reports
            // its own error.
            File.Delete(path);
        }
    }
}
