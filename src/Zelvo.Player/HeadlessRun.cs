using Engine;
using Engine.Host;

namespace Zelvo.Player;

/// <summary>Runs the game without a window: frames of 1/60 s on a stepped clock, console lines on standard error.</summary>
internal static class HeadlessRun
{
    public static int Run(int? frames, string? sceneName = null)
    {
        var host = new HeadlessHost();
        if (!GameStart.Run(sceneName))
            return PlayerScenes.UnknownSceneExitCode;
        for (int frame = 0; frames is null || frame < frames; frame++)
        {
            if (Application.IsQuitRequested)
                break;
            host.Step();
        }
        host.Quit();
        return 0;
    }
}
