using Engine;

namespace Zelvo;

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
}
