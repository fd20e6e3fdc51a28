using Engine;
using Engine.Host;

namespace Zelvo.Player;

/// <summary>
/// Starts the game in a freshly reset engine: the scripts' engine types, the desktop host application, the game's
/// shaders and the content, then the named scene, by default the start-up scene. The render pipeline becomes current
/// once the content is mounted: here for a scene opened directly, after the start-up's mount for the start-up scene.
/// </summary>
internal static class GameStart
{
    public static bool Run(string? sceneName, string? pipelineName = null)
    {
        ScriptBindings.Register();
        JavaBridge.Host = new DesktopHost();
        GameShaders.Register();
        Resources.UseSource(new VirtualFileContent());
        if (sceneName is not null && sceneName != SplashScene.Name)
            MountContent();
        return PlayerScenes.Open(sceneName ?? SplashScene.Name, pipelineName);
    }

    /// <summary>
    /// A scene opened directly skips the start-up scene, which mounts the configured content; it is mounted here
    /// instead. A failure is reported and the scene opens without its content.
    /// </summary>
    private static void MountContent()
    {
        string? indexName = AppConfigManager.Get<AppConfig>().res_version;
        try
        {
            FileSystem.Default.Mount(indexName ?? "");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"The content \"{indexName}\" cannot be mounted: {e.Message}");
        }
    }
}
