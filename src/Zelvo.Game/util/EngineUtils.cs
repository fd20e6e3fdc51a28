using Engine;

namespace ShaderVariantCollector;

public static class EngineUtils
{
    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none (<paramref name="isNew"/> tells which).</summary>
    public static T RequireComponent<T>(GameObject go, out bool isNew) where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        T? existing = go.GetComponent<T>();
        isNew = existing is null;
        return existing ?? go.AddComponent<T>();
    }
}
