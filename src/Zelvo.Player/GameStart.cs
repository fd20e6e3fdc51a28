using Engine;
using Engine.Host;

namespace Zelvo.Player;

/// <summary>
/// Starts the game in a freshly reset engine: the desktop host application, the game's shaders and the content, then
/// the named scene, by default the start-up scene, with the named render pipeline or the configured one.
/// </summary>
internal static class GameStart
{
    public static bool Run(string? sceneName, string? pipelineName = null)
    {
        JavaBridge.Host = new DesktopHost();
        GameShaders.Register();
        Resources.UseSource(new VirtualFileContent());
        SceneManager.LoadFailed += StartupFailure.SceneFailed;
        // A scene opened directly skips the start-up scene, which mounts the configured content and activates the
        // pipeline. Content that cannot be mounted is reported with the error screen, and a scene of the player is
        // then not opened; an unknown name is still refused as such.
        if (sceneName is not null && sceneName != SplashScene.Name && !MountAttempts.MountOnce() && PlayerScenes.Names.Contains(sceneName))
            return true;
        return PlayerScenes.Open(sceneName ?? SplashScene.Name, pipelineName, activatePipeline: true);
    }
}
