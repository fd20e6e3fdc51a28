using Engine.Host;

namespace Zelvo.Player;

/// <summary>
/// Starts the game in a freshly reset engine: the scripts' engine types and the desktop host application,
/// then the named scene, by default the start-up scene.
/// </summary>
internal static class GameStart
{
    public static bool Run(string? sceneName)
    {
        ScriptBindings.Register();
        JavaBridge.Host = new DesktopHost();
        return PlayerScenes.Open(sceneName ?? SplashScene.Name);
    }
}
