namespace Engine;

/// <summary>The state behind a <see cref="Scene"/> handle: its name, its root objects and whether it is loaded.</summary>
internal sealed class SceneData(string name)
{
    private readonly List<GameObject> roots = [];

    public string Name { get; } = name;

    /// <summary>Set once the scene's objects are built and awake; cleared again when it is unloaded.</summary>
    public bool IsLoaded { get; set; }

    /// <summary>Set when the scene is unloaded; its handles then answer invalid.</summary>
    public bool IsUnloaded { get; set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public void AddRoot(GameObject root) => roots.Add(root);

    public void RemoveRoot(GameObject root) => roots.Remove(root);

    public int IndexOfRoot(GameObject root) => roots.IndexOf(root);

    public void MoveRoot(GameObject root, int index)
    {
        roots.Remove(root);
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }
}
