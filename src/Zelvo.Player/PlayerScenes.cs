using Engine;

namespace Zelvo.Player;

/// <summary>The scenes built into the player, and opening one by name.</summary>
internal static class PlayerScenes
{
    public const int UnknownSceneExitCode = 2;

    /// <summary>The scenes that --scene can open.</summary>
    public static IReadOnlyList<string> Names => [SplashScene.Name, TestAStarScene.Name];

    /// <summary>Registers the player's scenes (a new host starts with an empty registry), then loads the named one.</summary>
    public static bool Open(string sceneName)
    {
        SplashScene.Register();
        SceneRegistry.Register(TestAStarScene.Name, TestAStarScene.Build);
        if (!SceneRegistry.Contains(sceneName))
        {
            Console.Error.WriteLine($"No scene named \"{sceneName}\" is registered. Scenes: {string.Join(", ", Names)}.");
            return false;
        }
        SceneManager.LoadScene(sceneName);
        return true;
    }
}
