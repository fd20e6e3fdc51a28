using Engine;

namespace Zelvo;

/// <summary>
/// The boot module that keeps one <see cref="GameObjectPool"/> per pool id under a root object that survives
/// scene loads. Main thread only.
/// </summary>
[WorldState(StateLifetime.Generation)]
public sealed class GameObjectPoolManager : IBootModule
{
    private const string ModuleName = "GameObjectPoolManager";

    private static GameObjectPoolManager? instance;

    private readonly Dictionary<int, GameObjectPool> mPools = [];
    private bool booted;
    private Transform? mRoot;

    /// <summary>The booted manager; null before <see cref="Boot"/> and after <see cref="UnLoad"/>.</summary>
    public static GameObjectPoolManager? Instance => instance;

    public string Name => ModuleName;

    /// <summary>The booted manager, or a clear error for callers that need one.</summary>
    internal static GameObjectPoolManager Booted =>
        instance ?? throw new InvalidOperationException("Module 'GameObjectPoolManager' is not booted.");

    public void Boot()
    {
        if (booted)
        {
            Log.Warning("Module 'GameObjectPoolManager' has been Booted");
            return;
        }
        instance = this;
        var root = new GameObject(ModuleName);
        EngineObject.DontDestroyOnLoad(root);
        mRoot = root.Transform;
        booted = true;
    }

    public void Reload()
    {
    }

    /// <summary>Clears every pool and destroys the root; the module stays marked booted.</summary>
    public void UnLoad()
    {
        ClearAll();
        if (mRoot is not null && EngineObject.IsAlive(mRoot))
            EngineObject.Destroy(mRoot.GameObject);
        else
            EngineConsole.LogError("GameObjectPool Root destroyed");
        instance = null;
    }

    /// <summary>
    /// A new pool with <see cref="PoolInflationType.Increment"/> growth, stored under <paramref name="poolId"/>.
    /// A pool stored there before is replaced, not disposed. <paramref name="autoActive"/> has no effect.
    /// </summary>
    public GameObjectPool Create(int poolId, EngineObject template, int size, bool autoActive)
    {
        var root = mRoot ?? throw new InvalidOperationException("Module 'GameObjectPoolManager' is not booted.");
        var pool = new GameObjectPool(poolId, template, root, size, PoolInflationType.Increment);
        mPools[poolId] = pool;
        return pool;
    }

    public GameObjectPool? GetPool(int poolId) => mPools.GetValueOrDefault(poolId);

    /// <summary>An instance from the pool, or null when there is no such pool.</summary>
    public GameObject? Get(int poolId) => GetPool(poolId)?.Get();

    /// <summary>Returns the instance to the pool of its id; warns when that pool is gone or the object never came from a pool.</summary>
    public void Put(GameObject obj)
    {
        var pooled = PoolGameObject.Of(obj);
        if (pooled is null) return;
        if (mPools.TryGetValue(pooled.PoolId, out var pool))
            pool.Put(obj);
        else
            EngineConsole.LogWarning("No pool available with name: " + pooled.PoolId.ToString(System.Globalization.CultureInfo.InvariantCulture), obj);
    }

    /// <summary>Removes and disposes the pool; an id without a pool does nothing.</summary>
    public void DeletePool(int poolId)
    {
        if (mPools.Remove(poolId, out var pool)) pool.Dispose();
    }

    /// <summary>Clears every pool, then deletes the pools with nothing in use.</summary>
    public void ClearAll()
    {
        foreach (var pool in mPools.Values) pool.Clear();
        foreach (var (poolId, pool) in mPools.ToArray())
        {
            if (!pool.IsInUse()) DeletePool(poolId);
        }
    }

    /// <summary>Forgets the booted manager without touching the scene.</summary>
    internal static void Reset() => instance = null;
}
