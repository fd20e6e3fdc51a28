using Engine.Scripting;

namespace Engine;

/// <summary>
/// The loaded scenes and the active one. The engine starts with one empty scene, "Untitled"; objects
/// marked to survive scene loads live in the scene "DontDestroyOnLoad".
/// </summary>
[WorldState]
[ScriptFacing]
public static partial class SceneManager
{
    public const string StartSceneName = "Untitled";
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private static readonly List<SceneData> Loaded = [];
    private static SceneData active = null!;
    private static SceneData? survivors;
    private static SceneData? building;

    static SceneManager() => Reset();

    /// <summary>Loaded scenes, the survivors' scene not included.</summary>
    public static int SceneCount => Loaded.Count;

    public static Scene GetActiveScene() => new(active);

    public static Scene GetSceneAt(int index)
    {
        if ((uint)index >= (uint)Loaded.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Loaded.Count} scenes are loaded.");
        return new Scene(Loaded[index]);
    }

    /// <summary>The first loaded scene with this name; invalid when there is none.</summary>
    public static Scene GetSceneByName(string name) => new(Loaded.FirstOrDefault(scene => scene.Name == name));

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public static void SetActiveScene(Scene scene)
    {
        if (scene.Data is not { IsLoaded: true } data || !Loaded.Contains(data))
            throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        active = data;
    }

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal static SceneData CreationScene => building ?? active;

    /// <summary>Every loaded scene, the survivors' scene last.</summary>
    internal static IEnumerable<SceneData> LoadedScenes => survivors is null ? Loaded : Loaded.Append(survivors);

    internal static void MoveToSurvivors(GameObject root)
    {
        if (root.SceneData is null || root.SceneData == survivors)
            return;
        survivors ??= new SceneData(SurvivorSceneName) { IsLoaded = true };
        root.SceneData.RemoveRoot(root);
        survivors.AddRoot(root);
        root.MoveToScene(survivors);
    }

    internal static void Reset()
    {
        Loaded.Clear();
        active = new SceneData(StartSceneName) { IsLoaded = true };
        Loaded.Add(active);
        survivors = null;
        building = null;
        Queue.Clear();
        LoadFailed = null;
    }
}
