using Engine;

namespace Zelvo;

/// <summary>
/// Instances of one template: idle ones wait switched off under an inactive root, last put first out.
/// An empty pool grows by its <see cref="PoolInflationType"/>. Instances destroyed from outside are skipped
/// when idle and stop counting when in use. Main thread only.
/// </summary>
public sealed class GameObjectPool : ObjectPool<GameObject>, IDisposable
{
    private readonly Stack<PoolGameObject> mAvailableObjects = new();
    private readonly HashSet<PoolGameObject> handedOut = [];
    private readonly PoolInflationType mInflationType;
    private readonly GameObject mRootObject;
    private EngineObject? mPrefab;

    /// <summary>Makes the pool's inactive root under <paramref name="parent"/> and pre-populates at least one instance.</summary>
    public GameObjectPool(int id, EngineObject prefab, Transform parent, int initialCount, PoolInflationType inflationType)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(parent);
        mPrefab = prefab;
        Id = id;
        mInflationType = inflationType;
        mRootObject = new GameObject(prefab.Name);
        mRootObject.SetActive(false);
        mRootObject.Transform.SetParent(parent, keepWorld: false);
        Populate(Math.Max(1, initialCount));
    }

    public int Id { get; }

    /// <summary>Parent of the idle instances.</summary>
    public Transform Root => mRootObject.Transform;

    /// <summary>Live instances handed out and not yet put back.</summary>
    internal int InUseCount
    {
        get
        {
            handedOut.RemoveWhere(instance => !EngineObject.IsAlive(instance));
            return handedOut.Count;
        }
    }

    internal int IdleCount => mAvailableObjects.Count;

    /// <summary>
    /// The top idle instance, switched on by its strategy; it stays under the pool's inactive root until the
    /// caller attaches it elsewhere. Null only when the pool was disposed.
    /// </summary>
    public override GameObject? Get()
    {
        var instance = TakeIdle() ?? Grow();
        if (instance is null) return null;
        handedOut.Add(instance);
        instance.OnGet();
        OnGet(instance.GameObject);
        return instance.GameObject;
    }

    /// <summary>Takes an instance back; an idle one is left alone and an object that never came from a pool is warned about.</summary>
    public override void Put(GameObject obj)
    {
        var instance = PoolGameObject.Of(obj);
        if (instance is null || instance.IsPooled) return;
        handedOut.Remove(instance);
        PutIdle(instance);
        OnPut(obj);
    }

    public bool IsInUse() => InUseCount > 0;

    /// <summary>Destroys every idle instance; instances in use are not touched.</summary>
    public void Clear()
    {
        while (mAvailableObjects.TryPop(out var instance))
        {
            if (EngineObject.IsAlive(instance)) EngineObject.Destroy(instance.GameObject);
        }
    }

    /// <summary>Clears the pool, forgets the template and destroys the root; instances in use live on.</summary>
    public void Dispose()
    {
        Clear();
        mPrefab = null;
        EngineObject.Destroy(mRootObject);
    }

    /// <summary>Copies the template and marks the copy with this pool's id.</summary>
    protected override GameObject Create()
    {
        if (mPrefab is not GameObject prefab)
            throw new InvalidCastException($"The template '{mPrefab?.Name}' of pool {Id} is not a scene object.");
        var copy = EngineObject.Instantiate(prefab);
        var pooled = copy.GetComponent<PoolGameObject>() ?? copy.AddComponent<PoolGameObject>();
        pooled.PoolId = Id;
        return copy;
    }

    private PoolGameObject? TakeIdle()
    {
        while (mAvailableObjects.TryPop(out var instance))
        {
            if (EngineObject.IsAlive(instance)) return instance;
        }
        return null;
    }

    private PoolGameObject? Grow()
    {
        if (mPrefab is null) return null;
        Populate(mInflationType == PoolInflationType.Double ? Math.Max(1, InUseCount) : 1);
        return TakeIdle();
    }

    private void Populate(int count)
    {
        for (var i = 0; i < count; i++)
            PutIdle(Create().GetComponent<PoolGameObject>()!);
    }

    private void PutIdle(PoolGameObject instance)
    {
        instance.OnPut(this);
        mAvailableObjects.Push(instance);
        instance.Transform.SetParent(Root, keepWorld: false);
    }
}
