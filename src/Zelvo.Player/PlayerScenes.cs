using Engine;
using Engine.Content;

namespace Zelvo.Player;

/// <summary>The scenes built into the player, and opening one by name.</summary>
internal static class PlayerScenes
{
    public const int UnknownSceneExitCode = 2;

    /// <summary>The card duel, a scene description of the content.</summary>
    public const string CardGameName = "CardGame";

    /// <summary>The render demos, scene descriptions of the content: the blur, the outlines, the vignette and the quality tiers.</summary>
    public const string TestBlurName = "TestBlur";
    public const string TestOutlineName = "TestOutline";
    public const string TestVignetteName = "TestVignette";
    public const string TestQualityName = "TestQuality";

    /// <summary>The scenes that --scene can open.</summary>
    public static IReadOnlyList<string> Names =>
        [SplashScene.Name, TestAStarScene.Name, TestCharacterScene.Name, TestSceneScene.Name, CardGameName,
         TestBlurName, TestOutlineName, TestVignetteName, TestGlassScene.Name, TestQualityName];

    /// <summary>
    /// Registers the player's scenes (a new host starts with an empty registry) and the scene descriptions of the
    /// content, then loads the named one. With <paramref name="activatePipeline"/> the named render pipeline, or the
    /// configured one, becomes current before another scene loads; the start-up scene activates it once it has mounted
    /// the content.
    /// </summary>
    public static bool Open(string sceneName, string? pipelineName = null, bool activatePipeline = false)
    {
        SplashScene.Register(pipelineName);
        SceneRegistry.Register(TestAStarScene.Name, TestAStarScene.Build);
        SceneRegistry.Register(TestCharacterScene.Name, TestCharacterScene.Build);
        SceneRegistry.Register(TestSceneScene.Name, TestSceneScene.Build);
        SceneRegistry.Register(TestGlassScene.Name, TestGlassScene.Build);
        SceneRegistry.AddSource(new SceneDescriptionSource());
        if (!IsRegistered(sceneName))
        {
            Console.Error.WriteLine($"No scene named \"{sceneName}\" is registered. Scenes: {string.Join(", ", Names)}.");
            return false;
        }
        if (activatePipeline && sceneName != SplashScene.Name)
            PipelineActivation.Activate(pipelineName);
        SceneManager.LoadScene(sceneName);
        return true;
    }

    /// <summary>Whether a scene of that name is known; a name that cannot name a scene description is not.</summary>
    private static bool IsRegistered(string sceneName)
    {
        try
        {
            return SceneRegistry.Contains(sceneName);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
