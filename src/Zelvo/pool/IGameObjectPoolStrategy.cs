namespace Zelvo;

/// <summary>What happens to a pooled instance when it leaves its pool and when it comes back.</summary>
public interface IGameObjectPoolStrategy
{
    void OnGet(PoolGameObject obj);

    void OnPut(PoolGameObject obj, GameObjectPool pool);
}
