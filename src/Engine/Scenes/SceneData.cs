namespace Engine;

/// <summary>The state behind a <see cref="Scene"/> handle: its name, its root objects and whether it is loaded.</summary>
internal sealed class SceneData(string name)
{
    private readonly List<GameObject> _roots = [];

    public string Name { get; } = name;

    /// <summary>Set once the scene's objects are built and awake; cleared again when it is unloaded.</summary>
    public bool IsLoaded { get; set; }

    /// <summary>Set when the scene is unloaded; its handles then answer invalid.</summary>
    public bool IsUnloaded { get; set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    public void AddRoot(GameObject root) => _roots.Add(root);

    public void RemoveRoot(GameObject root) => _roots.Remove(root);

    public int IndexOfRoot(GameObject root) => _roots.IndexOf(root);

    public void MoveRoot(GameObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }
}
