namespace Zelvo;

/// <summary>Switches an instance on when it leaves its pool and off when it comes back.</summary>
public sealed class DefaultGameObjectPoolStrategy : IGameObjectPoolStrategy
{
    public void OnGet(PoolGameObject obj) => obj.GameObject.SetActive(true);

    public void OnPut(PoolGameObject obj, GameObjectPool pool) => obj.GameObject.SetActive(false);
}
