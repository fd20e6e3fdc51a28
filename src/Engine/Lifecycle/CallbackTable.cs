using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds, once per behaviour type, which lifecycle callbacks the type overrides.</summary>
internal static class CallbackTable
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [ProcessWide("callbacks found by type alone")]
    private static readonly ConcurrentDictionary<Type, Callback> Cache = new();

    public static Callback For(Type behaviourType) => Cache.GetOrAdd(behaviourType, Scan);

    private static Callback Scan(Type type)
    {
        Callback found = Callback.None;
        foreach (Callback callback in Enum.GetValues<Callback>())
        {
            if (callback == Callback.None)
                continue;
            Type[] parameters = callback is Callback.OnApplicationFocus or Callback.OnApplicationPause ? [typeof(bool)] : Type.EmptyTypes;
            MethodInfo? method = type.GetMethod(callback.ToString(), InstanceMethods, parameters);
            if (method is not null && method.DeclaringType != typeof(Behaviour))
                found |= callback;
        }
        return found;
    }
}
