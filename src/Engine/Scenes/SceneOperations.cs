namespace Engine;

/// <summary>A scene load or unload that runs over frames; operations finish one after another, in request order.</summary>
public abstract class SceneOperation : AsyncOperation
{
    /// <summary>Moves the operation on in this frame; true once it is done and the next may go.</summary>
    internal abstract bool Advance();
}

/// <summary>
/// An asynchronous load. In the first frame after the request it loads up to 0.9; it then activates
/// (builds the scene, wakes its objects, and is done) as soon as <see cref="AllowSceneActivation"/> is
/// true. While activation is held it stays at 0.9, is never done, and holds back the operations after it.
/// </summary>
public sealed class SceneLoadOperation : SceneOperation
{
    internal const float LoadedProgress = 0.9f;

    private readonly string sceneName;
    private readonly LoadSceneMode mode;
    private readonly Action<Scene> build;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, Action<Scene> build)
    {
        this.sceneName = sceneName;
        this.mode = mode;
        this.build = build;
    }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene once done; invalid before.</summary>
    public Scene Scene { get; private set; }

    internal override bool Advance()
    {
        Progress = LoadedProgress;
        if (!AllowSceneActivation)
            return false;
        try
        {
            Scene = SceneManager.Load(sceneName, mode, build);
        }
        finally
        {
            Complete();
        }
        return true;
    }
}

/// <summary>An asynchronous unload: the scene's objects are destroyed in the first frame after the request.</summary>
public sealed class SceneUnloadOperation : SceneOperation
{
    private readonly Scene scene;

    internal SceneUnloadOperation(Scene scene) => this.scene = scene;

    internal override bool Advance()
    {
        try
        {
            SceneManager.UnloadNow(scene);
        }
        finally
        {
            Complete();
        }
        return true;
    }
}
