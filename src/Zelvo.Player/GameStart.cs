namespace Zelvo.Player;

/// <summary>Starts the game in a freshly reset engine: the scripts' engine types, then the start-up scene.</summary>
internal static class GameStart
{
    public static void Run()
    {
        ScriptBindings.Register();
        SplashScene.Register();
        Engine.SceneManager.LoadScene(SplashScene.Name);
    }
}
