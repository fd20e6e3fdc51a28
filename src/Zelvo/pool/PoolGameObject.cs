using Engine;
using Engine.Content;

namespace Zelvo;

/// <summary>Marks an instance made by a pool: the pool's id, whether it is idle, and the strategy that switches it.</summary>
[ContentType]
public sealed class PoolGameObject : Component
{
    private const string NotPooledWarning = "Not a pooled object: ";

    private static readonly DefaultGameObjectPoolStrategy mDefaultPoolStrategy = new();

    private IGameObjectPoolStrategy? mStrategy;

    /// <summary>True while the instance waits in its pool.</summary>
    public bool IsPooled { get; private set; }

    /// <summary>Id of the pool that made the instance.</summary>
    public int PoolId { get; internal set; }

    /// <summary>The instance's own <see cref="GameObjectPoolStrategy"/>, else the shared default; resolved once.</summary>
    public IGameObjectPoolStrategy Strategy =>
        mStrategy ??= GetComponent<GameObjectPoolStrategy>() ?? (IGameObjectPoolStrategy)mDefaultPoolStrategy;

    /// <summary>The object's pool marker; a console warning and null when the object never came from a pool.</summary>
    internal static PoolGameObject? Of(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pooled = obj.GetComponent<PoolGameObject>();
        if (EngineObject.IsAlive(pooled)) return pooled;
        EngineConsole.LogWarning(NotPooledWarning + obj.Name, obj);
        return null;
    }

    internal void OnGet()
    {
        IsPooled = false;
        Strategy.OnGet(this);
    }

    internal void OnPut(GameObjectPool pool)
    {
        Strategy.OnPut(this, pool);
        IsPooled = true;
    }
}
