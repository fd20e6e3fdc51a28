namespace Engine;

/// <summary>
/// The loaded scenes and the active one. The engine starts with one empty scene, "Untitled"; objects
/// marked to survive scene loads live in the scene "DontDestroyOnLoad".
/// </summary>
[WorldState]
public static partial class SceneManager
{
    public const string StartSceneName = "Untitled";
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private static readonly List<SceneData> Loaded = [];
    private static SceneData _active = null!;
    private static SceneData? _survivors;
    private static SceneData? _building;

    static SceneManager() => Reset();

    /// <summary>Loaded scenes, the survivors' scene not included.</summary>
    public static int SceneCount => Loaded.Count;

    public static Scene GetActiveScene() => new(_active);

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
        _active = data;
    }

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal static SceneData CreationScene => _building ?? _active;

    /// <summary>Every loaded scene, the survivors' scene last.</summary>
    internal static IEnumerable<SceneData> LoadedScenes => _survivors is null ? Loaded : Loaded.Append(_survivors);

    internal static void MoveToSurvivors(GameObject root)
    {
        if (root.SceneData is null || root.SceneData == _survivors)
            return;
        _survivors ??= new SceneData(SurvivorSceneName) { IsLoaded = true };
        root.SceneData.RemoveRoot(root);
        _survivors.AddRoot(root);
        root.MoveToScene(_survivors);
    }

    internal static void Reset()
    {
        Loaded.Clear();
        _active = new SceneData(StartSceneName) { IsLoaded = true };
        Loaded.Add(_active);
        _survivors = null;
        _building = null;
        Queue.Clear();
    }
}
