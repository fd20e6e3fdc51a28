using Engine.Scripting;

namespace Engine;

public static partial class SceneManager
{
    private static readonly List<SceneOperation> Queue = [];

    /// <summary>Raised with the failure when a scene's content cannot be read; without handlers the failure is logged.</summary>
    [ScriptHidden]
    public static event Action<SceneLoadException>? LoadFailed;

    /// <summary>Loads a registered scene now. Single mode destroys everything not marked to survive scene loads first.</summary>
    public static Scene LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        Load(sceneName, mode, SceneRegistry.Resolve(sceneName));

    /// <summary>Starts loading a registered scene over the coming frames.</summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The name is resolved at the request, so an unknown scene throws to the caller here and
        // not in a later frame.
        var operation = new SceneLoadOperation(sceneName, mode, SceneRegistry.Resolve(sceneName));
        Queue.Add(operation);
        return operation;
    }

    /// <summary>Starts unloading a loaded scene; the last loaded scene cannot be unloaded.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        // Checked now for the caller's sake and again in UnloadNow, since operations ahead in the
        // queue can change what is loaded.
        CheckUnloadable(scene);
        var operation = new SceneUnloadOperation(scene);
        Queue.Add(operation);
        return operation;
    }

    /// <summary>Moves the queued operations on, in order, until one has to wait for a later frame.</summary>
    internal static void AdvanceOperations()
    {
        while (Queue.Count > 0)
        {
            SceneOperation head = Queue[0];
            bool done;
            try
            {
                done = head.Advance();
            }
            catch (Exception exception)
            {
                EngineConsole.LogException(exception);
                // A failed operation counts as done; left at the head, it would hold back the ones
                // behind it.
                done = true;
            }
            if (!done)
                return;
            Queue.Remove(head);
        }
    }

    internal static Scene Load(string sceneName, LoadSceneMode mode, Action<Scene> build)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (SceneData loaded in Loaded.ToArray())
                DestroyContents(loaded);
            Loaded.Clear();
        }
        var data = new SceneData(sceneName);
        Loaded.Add(data);
        if (mode == LoadSceneMode.Single)
            active = data;
        var scene = new Scene(data);
        SceneData? outer = building;
        building = data;
        SceneLoadException? failure = null;
        try
        {
            build(scene);
        }
        catch (SceneLoadException e)
        {
            failure = e;
        }
        catch (Exception exception)
        {
            EngineConsole.LogException(exception);
        }
        finally
        {
            building = outer;
        }
        data.IsLoaded = true;
        foreach (GameObject root in data.Roots.ToArray())
            root.RefreshActivation();
        Time.MarkSceneLoaded();
        if (failure is not null)
            ReportFailure(failure);
        return scene;
    }

    // Raised once the scene is loaded, so that what the handlers create lives outside the failed scene's build.
    private static void ReportFailure(SceneLoadException failure)
    {
        if (LoadFailed is { } handlers)
            handlers(failure);
        else
            EngineConsole.LogError(failure.Message);
    }

    internal static void UnloadNow(Scene scene)
    {
        CheckUnloadable(scene);
        SceneData data = scene.Data!;
        Loaded.Remove(data);
        // Loaded cannot be empty here: the check demanded at least two scenes, and one was
        // removed.
        if (active == data)
            active = Loaded[0];
        DestroyContents(data);
    }

    private static void CheckUnloadable(Scene scene)
    {
        if (scene.Data is not { IsLoaded: true } data || !Loaded.Contains(data))
            throw new ArgumentException($"Scene '{scene.Name}' is not a loaded scene.", nameof(scene));
        if (Loaded.Count == 1)
            throw new InvalidOperationException($"Scene '{scene.Name}' is the only loaded scene and cannot be unloaded.");
    }

    private static void DestroyContents(SceneData scene)
    {
        foreach (GameObject root in scene.Roots.ToArray())
            EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        scene.IsUnloaded = true;
    }
}
