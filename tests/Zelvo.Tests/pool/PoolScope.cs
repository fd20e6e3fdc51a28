using Engine;
using Zelvo.Tests.core;

namespace Zelvo.Tests.pool;

/// <summary>A headless engine with a booted pool manager and a switched-off template.</summary>
public abstract class PoolScope : EngineScope
{
    protected PoolScope()
    {
        Manager = new GameObjectPoolManager();
        Manager.Boot();
        Template = new GameObject("Coin");
        Template.SetActive(false);
    }

    protected GameObjectPoolManager Manager { get; }

    protected GameObject Template { get; }

    /// <summary>Destroys the object and lets the frame end so the destruction lands.</summary>
    protected void DestroyNow(GameObject obj)
    {
        EngineObject.Destroy(obj);
        Host.Step();
    }
}
