using Engine;
using Engine.Host;

namespace Zelvo.Player;

/// <summary>
/// Runs the game without a window: frames of 1/60 s on a stepped clock, console lines on standard error. A run
/// of a given number of frames goes as fast as it can; an open-ended run is paced at 60 frames a second of wall
/// time and ends when the game quits. A start-up that cannot go on ends the run with its exit code.
/// </summary>
internal static class HeadlessRun
{
#pragma warning disable RS0030 // Pacing an open-ended run to wall time is the job: the frame loop's thread has nothing else to do.
    public static int Run(int? frames, string? sceneName = null, string? pipelineName = null) =>
        Run(frames, sceneName, new FramePacer(TimeProvider.System, Thread.Sleep, TimeSpan.FromSeconds(HeadlessHost.DefaultDelta)), pipelineName);
#pragma warning restore RS0030

    internal static int Run(int? frames, string? sceneName, FramePacer pacer, string? pipelineName = null)
    {
        var host = new HeadlessHost();
        if (!GameStart.Run(sceneName, pipelineName))
            return PlayerScenes.UnknownSceneExitCode;
        var consentHint = new ConsentHint();
        for (int frame = 0; frames is null || frame < frames; frame++)
        {
            if (Application.IsQuitRequested)
                break;
            host.Step();
            if (StartupFailure.Current is { } failure)
            {
                host.Quit();
                return StartupExitCodes.Of(failure.Problem);
            }
            consentHint.Check();
            if (frames is null)
                pacer.Wait();
        }
        host.Quit();
        return 0;
    }
}
