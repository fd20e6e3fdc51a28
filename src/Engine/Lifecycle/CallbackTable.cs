using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds, once per behaviour type, which lifecycle callbacks the type overrides.</summary>
internal static class CallbackTable
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // The callbacks are kept boxed: a table of reference values runs the runtime's precompiled code, where one of
    // enum values would be compiled at start.
    [ProcessWide("callbacks found by type alone")]
    private static readonly ConcurrentDictionary<Type, object> Cache = new();

    public static Callback For(Type behaviourType) => (Callback)Cache.GetOrAdd(behaviourType, static type => Scan(type));

    private static Callback Scan(Type type)
    {
        Callback found = Callback.None;
        foreach (Callback callback in Enum.GetValues<Callback>())
        {
            if (callback == Callback.None)
                continue;
            // The enum member's name is the method name searched for, so renaming one without the
            // other loses the callback.
            MethodInfo? method = type.GetMethod(callback.ToString(), InstanceMethods, ParametersOf(callback));
            // A method still declared by Behaviour is only inherited; a type overriding Start and
            // Update yields 4 | 16 = 20.
            if (method is not null && method.DeclaringType != typeof(Behaviour))
                found |= callback;
        }
        return found;
    }

    private static Type[] ParametersOf(Callback callback) => callback switch
    {
        Callback.OnApplicationFocus or Callback.OnApplicationPause => [typeof(bool)],
        Callback.OnCollisionEnter or Callback.OnCollisionStay or Callback.OnCollisionExit => [typeof(Collision)],
        Callback.OnTriggerEnter or Callback.OnTriggerStay or Callback.OnTriggerExit => [typeof(Collider)],
        Callback.OnCollisionEnter2D or Callback.OnCollisionStay2D or Callback.OnCollisionExit2D => [typeof(Collision2D)],
        Callback.OnTriggerEnter2D or Callback.OnTriggerStay2D or Callback.OnTriggerExit2D => [typeof(Collider2D)],
        Callback.OnParticleCollision => [typeof(GameObject)],
        _ => Type.EmptyTypes,
    };
}
