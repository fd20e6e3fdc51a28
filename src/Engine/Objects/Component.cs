using Engine.Content;
using Engine.Scripting;

namespace Engine;

/// <summary>A part attached to one <see cref="Engine.GameObject"/>; it lives and dies with it.</summary>
[ScriptFacing]
[ContentType]
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>The owner; set by <see cref="GameObject.AddComponent(Type)"/> right after construction.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} was created outside AddComponent and belongs to no object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The owner's name: components share it.</summary>
    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>The node of this component in the type index while its object is in a scene.</summary>
    internal LinkedListNode<Component>? IndexNode { get; set; }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Runs when the owner's active-in-hierarchy state may have changed.</summary>
    internal virtual void OnActivationChanged()
    {
    }

    /// <summary>
    /// Runs once a copy or a description has set the carried fields directly, for every component of the tree in
    /// tree order, before any callback: redoes what the property setters would. An <see cref="ArgumentException"/>
    /// says a value is not allowed.
    /// </summary>
    internal virtual void OnCarriedFieldsSet()
    {
    }

    /// <summary>Marks the component gone. Behaviours first run their disable and destroy callbacks.</summary>
    internal virtual void Teardown()
    {
        ComponentIndex.Remove(this);
        IsDestroyed = true;
    }

    private protected override void CheckDestroyable()
    {
        if (this is Transform)
            throw new InvalidOperationException($"The transform of '{Name}' cannot be destroyed; destroy the object instead.");
    }

    internal override void DestroyNow() => GameObject.RemoveComponent(this);
}
