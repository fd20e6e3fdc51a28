using Engine;
using Engine.Host;

namespace Zelvo.Player;

/// <summary>
/// Starts the game in a freshly reset engine: the desktop host application and the
/// content, then the named scene, by default the start-up scene.
/// </summary>
internal static class GameStart
{
    public static bool Run(string? sceneName)
    {
        JavaBridge.Host = new DesktopHost();
        Resources.UseSource(new VirtualFileContent());
        SceneManager.LoadFailed += StartupFailure.SceneFailed;
        // A scene opened directly skips the start-up scene, which mounts the configured content.
        if (sceneName is not null && sceneName != SplashScene.Name)
            MountAttempts.MountOnce();
        return PlayerScenes.Open(sceneName ?? SplashScene.Name);
    }
}
