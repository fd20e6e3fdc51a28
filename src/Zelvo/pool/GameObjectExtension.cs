using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>Component helpers and the pool shortcuts, which address a template's pool by the template's instance id.</summary>
[ScriptFacing]
public static class GameObjectExtension
{
    /// <summary>The object's live component of <paramref name="type"/>, added when it has none.</summary>
    public static Component GetOrAddComponent(this GameObject obj, Type type)
    {
        var component = obj.GetComponent(type);
        return EngineObject.IsAlive(component) ? component! : obj.AddComponent(type);
    }

    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component =>
        (T)obj.GetOrAddComponent(typeof(T));

    /// <summary>Destroys the object's component of type <typeparamref name="T"/>; false when it has none.</summary>
    public static bool RemoveComponent<T>(this GameObject obj) where T : Component
    {
        var component = obj.GetComponent<T>();
        if (!EngineObject.IsAlive(component)) return false;
        EngineObject.Destroy(component);
        return true;
    }

    /// <summary>An instance from the template's pool, made with one instance first when the template has none.</summary>
    public static GameObject? GetFromPool(this GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var manager = GameObjectPoolManager.Booted;
        if (manager.GetPool(prefab.InstanceId) is null) manager.Create(prefab.InstanceId, prefab, 1, true);
        return manager.Get(prefab.InstanceId);
    }

    public static void ReturnToPool(this GameObject obj) => GameObjectPoolManager.Booted.Put(obj);

    /// <summary>The id of the template's pool, made with <paramref name="initialSize"/> instances when it has none.</summary>
    public static int CreatePool(this GameObject prefab, int initialSize)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var manager = GameObjectPoolManager.Booted;
        return (manager.GetPool(prefab.InstanceId) ?? manager.Create(prefab.InstanceId, prefab, initialSize, true)).Id;
    }

    public static void DeletePool(this GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        GameObjectPoolManager.Booted.DeletePool(prefab.InstanceId);
    }

    /// <summary>Destroys the idle instances of the template's pool, when the template still exists and has one.</summary>
    public static void ClearPool(this GameObject prefab)
    {
        var manager = GameObjectPoolManager.Booted;
        if (EngineObject.IsAlive(prefab)) manager.GetPool(prefab.InstanceId)?.Clear();
    }

    public static void ClearAll() => GameObjectPoolManager.Booted.ClearAll();
}
