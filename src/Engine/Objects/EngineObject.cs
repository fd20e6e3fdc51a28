using Engine.Scripting;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object
/// stays reachable from managed references but compares equal to <c>null</c> and answers
/// <see cref="IsNull"/> with true, so stale references read as "does not exist".
/// </summary>
[ScriptFacing]
public abstract partial class EngineObject
{
    [ProcessWide("instance ids stay unique across worlds, so a stale reference never matches a new object")]
    private static int lastInstanceId;

    private string name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref lastInstanceId);

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal bool IsDestroyed { get; private protected set; }

    /// <summary>True once the object has been destroyed. Callable from scripts, where engine objects have no null semantics.</summary>
    public bool IsNull() => IsDestroyed;

    /// <summary>Null-safe liveness check: false for a null reference and for a destroyed object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the frame in which <paramref name="delay"/> game seconds have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
            return;
        obj!.CheckDestroyable();
        DestroyQueue.Enqueue(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
            return;
        obj!.CheckDestroyable();
        obj.DestroyNow();
    }

    /// <summary>Keeps the object's root scene object (with its whole tree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        GameObject gameObject = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"'{obj.Name}' is not a scene object or a component.", nameof(obj)),
        };
        if (!IsAlive(gameObject))
            return;
        SceneManager.MoveToSurvivors(gameObject.Transform.Root.GameObject);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        ComponentIndex.FindFirst(typeof(T), includeInactive) as T;

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes, in creation order per type.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        ComponentIndex.FindAll(typeof(T), includeInactive).Cast<T>().ToArray();

    /// <summary>Validates a destroy request before it is queued; components refuse what cannot be removed.</summary>
    private protected virtual void CheckDestroyable()
    {
    }

    /// <summary>Tears the object down. Scene objects and components run their callbacks; other objects are just marked.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        if (ReferenceEquals(left, right))
            return true;
        if (left is null)
            return right!.IsDestroyed;
        if (right is null)
            return left.IsDestroyed;
        return false;
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);
}
