using Engine.Content;
using Engine.Scripting;

namespace Engine;

/// <summary>
/// A named scene object: a transform, a list of components, a tag, a layer and an active flag. It is
/// active in the hierarchy when it and all its parents are active and it sits in a loaded scene.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class GameObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = [];
    private Transform transform;
    private string tag = DefaultTag;
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool tearingDown;

    /// <summary>Creates a root object in the scene being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneManager.CreationScene)
    {
    }

    private GameObject(string name, SceneData? scene)
    {
        Name = name;
        SceneData = scene;
        transform = new Transform();
        AttachNew(transform);
        scene?.AddRoot(this);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Creates an object outside every scene, for templates and content loaders: no callbacks run on
    /// it or on anything below it until it is placed in a scene with <see cref="PlaceInScene"/> or put
    /// under a parent that is in one. Copying a template builds the copy this way (objects, components
    /// from <see cref="Components"/>, field values), then places it, so the copy wakes up whole.
    /// </summary>
    internal static GameObject CreateDetached(string name) => new(name, null);

    public Transform Transform => transform;

    public string Tag
    {
        get => tag;
        set => tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>0 to 31; see <see cref="Layers"/> for the names.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            Layers.CheckIndex(value);
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene the object is in; invalid for detached objects.</summary>
    public Scene Scene => new(SceneData);

    internal SceneData? SceneData { get; private set; }

    /// <summary>Every component in the order added, the transform first. For copying and content loaders.</summary>
    internal IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => this.tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component; on an active object its <c>Awake</c> and <c>OnEnable</c> run before this returns.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        foreach (RequireComponentAttribute requirement in type.GetCustomAttributes(typeof(RequireComponentAttribute), inherit: true))
        {
            if (!IsAlive(GetComponent(requirement.Required)))
                AddComponent(requirement.Required);
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachNew(component);
        component.OnActivationChanged();
        return component;
    }

    public T? GetComponent<T>() where T : class => GetComponent(typeof(T)) as T;

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (Component component in components)
        {
            if (!component.IsDestroyed && type.IsInstanceOfType(component))
                return component;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    /// <summary>This object's component or the first one found depth-first below it; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in transform.ChildList)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>This object's component or the nearest parent's; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? current = transform; current is not null; current = current.Parent)
        {
            GameObject gameObject = current.GameObject;
            if (!includeInactive && !gameObject.activeInHierarchy)
                continue;
            T? found = gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The first active object with this name in the loaded scenes, searched depth-first from the roots.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (SceneData scene in SceneManager.LoadedScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                GameObject? found = root.FindActive(name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every object that is active in the hierarchy in the loaded scenes, children included, taken from the type index.</summary>
    public static GameObject[] FindActiveObjects() =>
        ComponentIndex.FindAll(typeof(Transform), includeInactive: false).Select(transform => transform.GameObject).ToArray();

    /// <summary>Moves a detached root into a loaded scene; its tree then wakes up as any new object would.</summary>
    internal void PlaceInScene(Scene scene)
    {
        if (SceneData is not null || transform.Parent is not null)
            throw new InvalidOperationException($"'{Name}' is not a detached root.");
        SceneData target = scene.Data ?? throw new ArgumentException("The scene is not valid.", nameof(scene));
        target.AddRoot(this);
        MoveToScene(target);
        RefreshActivation();
    }

    internal void MoveToScene(SceneData? scene)
    {
        if (SceneData == scene)
            return;
        SceneData? previous = SceneData;
        SceneData = scene;
        foreach (Component component in components)
        {
            if (previous is null)
                ComponentIndex.Add(component);
            else if (scene is null)
                ComponentIndex.Remove(component);
        }
        foreach (Transform child in transform.ChildList)
            child.GameObject.MoveToScene(scene);
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for this tree, then runs the enable or disable callbacks that follow for every
    /// object that changed, in tree order; so a callback sees the whole subtree's new state.
    /// </summary>
    internal void RefreshActivation()
    {
        var changed = new List<GameObject>();
        UpdateActivation(changed);
        foreach (GameObject gameObject in changed)
        {
            foreach (Component component in gameObject.components.ToArray())
                component.OnActivationChanged();
        }
    }

    private void UpdateActivation(List<GameObject> changed)
    {
        bool active = ComputeActiveInHierarchy();
        if (active == activeInHierarchy)
            return;
        activeInHierarchy = active;
        HierarchyChanges.Bump();
        changed.Add(this);
        foreach (Transform child in transform.ChildList)
            child.GameObject.UpdateActivation(changed);
    }

    internal void RemoveComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.Teardown();
        components.Remove(component);
    }

    /// <summary>
    /// Destroys the tree: every behaviour below is disabled first (parents before children), then each
    /// object's components are destroyed, parents before children, and the tree leaves its parent.
    /// </summary>
    internal override void DestroyNow()
    {
        if (tearingDown)
            return;
        MarkTearingDown();
        RefreshActivation();
        TearDownTree();
        Transform? parent = transform.Parent;
        transform.DetachFromParent();
        SceneData?.RemoveRoot(this);
        parent?.GameObject.NotifyChildrenChanged();
    }

    /// <summary>Runs a physics, mouse or visibility callback on every live behaviour of the object.</summary>
    internal void Notify(Callback callback, object? payload = null)
    {
        foreach (Component component in components.ToArray())
        {
            if (component is Behaviour behaviour)
                behaviour.Notify(callback, payload);
        }
    }

    /// <summary>True when a behaviour of the object overrides any of <paramref name="callbacks"/>.</summary>
    internal bool Listens(Callback callbacks)
    {
        foreach (Component component in components)
        {
            if (component is Behaviour behaviour && behaviour.Overrides(callbacks))
                return true;
        }
        return false;
    }

    internal void NotifyChildrenChanged()
    {
        foreach (Component component in components.ToArray())
        {
            if (component is Behaviour behaviour)
                behaviour.NotifyChildrenChanged();
        }
    }

    internal void NotifyParentChanged()
    {
        foreach (Component component in components.ToArray())
        {
            if (component is Behaviour behaviour)
                behaviour.NotifyParentChanged();
        }
        foreach (Transform child in transform.ChildList.ToArray())
            child.GameObject.NotifyParentChanged();
    }

    private bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || tearingDown)
            return false;
        Transform? parent = transform.Parent;
        return parent is null ? SceneData is { IsLoaded: true } : parent.GameObject.activeInHierarchy;
    }

    private void AttachNew(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (SceneData is not null)
            ComponentIndex.Add(component);
    }

    private Transform ReplaceTransform(Type type)
    {
        if (transform.GetType() == type)
            throw new InvalidOperationException($"'{Name}' already has a {type.Name}.");
        if (transform.GetType() != typeof(Transform))
            throw new InvalidOperationException($"'{Name}' already has a {transform.GetType().Name}; it cannot become a {type.Name}.");
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        Transform previous = transform;
        replacement.TakeOver(previous);
        int slot = components.IndexOf(previous);
        ComponentIndex.Remove(previous);
        previous.MarkReplaced();
        replacement.Attach(this);
        components[slot] = replacement;
        transform = replacement;
        if (SceneData is not null)
            ComponentIndex.Add(replacement);
        return replacement;
    }

    private void MarkTearingDown()
    {
        tearingDown = true;
        foreach (Transform child in transform.ChildList)
            child.GameObject.MarkTearingDown();
    }

    private void TearDownTree()
    {
        foreach (Component component in components.ToArray())
            component.Teardown();
        IsDestroyed = true;
        foreach (Transform child in transform.ChildList.ToArray())
            child.GameObject.TearDownTree();
    }

    private GameObject? FindActive(string name)
    {
        if (!activeInHierarchy)
            return null;
        if (Name == name)
            return this;
        foreach (Transform child in transform.ChildList)
        {
            GameObject? found = child.GameObject.FindActive(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private void CollectComponents<T>(List<T> found) where T : class
    {
        foreach (Component component in components)
        {
            if (!component.IsDestroyed && component is T match)
                found.Add(match);
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        CollectComponents(found);
        foreach (Transform child in transform.ChildList)
            child.GameObject.CollectInChildren(found, includeInactive);
    }
}
