using Engine;

namespace Zelvo;

/// <summary>A template carries a subclass of this to replace the default switch-on, switch-off behaviour of its instances.</summary>
public abstract class GameObjectPoolStrategy : Behaviour, IGameObjectPoolStrategy
{
    public abstract void OnGet(PoolGameObject obj);

    public abstract void OnPut(PoolGameObject obj, GameObjectPool pool);
}
