namespace Zelvo;

/// <summary>
/// Base of the pools: the untyped operations forward to the typed ones, so a <see cref="IObjectPool.Put"/>
/// of an object that is not a <typeparamref name="T"/> is an invalid-cast error.
/// </summary>
public abstract class ObjectPool<T> : IObjectPool<T>, IObjectPool
{
    private readonly Stack<T> mAvailiableObjects = new();
    private readonly List<T> mInUseObjects = [];

    /// <summary>Nominal upper bound; nothing limits a pool by it.</summary>
    public int Capacity { get; set; } = int.MaxValue;

    public Stack<T> AvailiableObjects => mAvailiableObjects;

    public List<T> InUseObjects => mInUseObjects;

    public abstract T? Get();

    public abstract void Put(T obj);

    object? IObjectPool.Get() => Get();

    void IObjectPool.Put(object obj) => Put((T)obj);

    /// <summary>Makes one new item.</summary>
    protected abstract T Create();

    /// <summary>Runs after an item was handed out.</summary>
    protected virtual void OnGet(T obj)
    {
    }

    /// <summary>Runs after an item came back.</summary>
    protected virtual void OnPut(T obj)
    {
    }
}
