using Engine.Host;

namespace Zelvo.Player;

/// <summary>Runs the game in a desktop window; without a display it says so and how to run headless.</summary>
internal static class WindowRun
{
    public const int NoDisplayExitCode = 3;
    public const int ScreenshotMissedExitCode = 4;

    public static int Run(CommandLine commandLine)
    {
        var options = new WindowOptions { Width = commandLine.Width, Height = commandLine.Height, Title = commandLine.Title };
        using var window = WindowHost.TryOpen(options, out string? error);
        if (window is null)
        {
            Console.Error.WriteLine($"{PlayerIdentity.Title} cannot open its window: {error} Start it under a desktop session or a virtual display (scripts/run.sh does this), or pass --headless to run without a window.");
            return NoDisplayExitCode;
        }
        if (!GameStart.Run(commandLine.SceneName, commandLine.PipelineName))
            return PlayerScenes.UnknownSceneExitCode;
        return RunIn(window, commandLine);
    }

    /// <summary>Runs the frames in an open window; a screenshot that cannot be saved when its frame comes is a clear error.</summary>
    internal static int RunIn(WindowHost window, CommandLine commandLine)
    {
        try
        {
            window.Run(commandLine.Frames, commandLine.Screenshot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The screenshot could not be saved to {commandLine.Screenshot}: {e.Message}");
            return ScreenshotTarget.UnusableExitCode;
        }
        var finished = Finish(commandLine, window.FrameCount);
        return StartupFailure.Current is { } failure ? StartupExitCodes.Of(failure.Problem) : finished;
    }

    /// <summary>Reports whether the asked-for screenshot was taken, given how many frames ran.</summary>
    internal static int Finish(CommandLine commandLine, int framesRun)
    {
        if (commandLine.Screenshot is null)
            return 0;
        if (framesRun < commandLine.Frames)
        {
            Console.Error.WriteLine($"The run ended after {framesRun} frames, before frame {commandLine.Frames}: no screenshot was saved.");
            return ScreenshotMissedExitCode;
        }
        Console.Error.WriteLine($"Saved a screenshot of frame {commandLine.Frames} to {commandLine.Screenshot}.");
        return 0;
    }
}
