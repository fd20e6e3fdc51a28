namespace Engine;

/// <summary>
/// The scenes that can be loaded by name: each is built in code by a registered builder, or found by
/// a source (scene descriptions), or carried by a loaded bundle. Builders registered in code win over sources,
/// sources (asked in the order added) over bundles. A builder creates the scene's objects; they wake up once it returns.
/// </summary>
[WorldState]
public static class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> Builders = [];
    private static readonly List<ISceneSource> Sources = [];

    public static void Register(string sceneName, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        Builders[sceneName] = build;
    }

    public static void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Sources.Add(source);
    }

    public static bool Contains(string sceneName) => Find(sceneName) is not null;

    /// <summary>The builder for the scene; an unknown name is an error that names the scene.</summary>
    internal static Action<Scene> Resolve(string sceneName) =>
        Find(sceneName) ?? throw new ArgumentException($"No scene named \"{sceneName}\" is registered.", nameof(sceneName));

    internal static void Reset()
    {
        Builders.Clear();
        Sources.Clear();
    }

    private static Action<Scene>? Find(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (Builders.TryGetValue(sceneName, out Action<Scene>? build))
            return build;
        foreach (ISceneSource source in Sources)
        {
            Action<Scene>? found = source.FindBuilder(sceneName);
            if (found is not null)
                return found;
        }
        return Content.AssetBundle.FindScene(sceneName);
    }
}
