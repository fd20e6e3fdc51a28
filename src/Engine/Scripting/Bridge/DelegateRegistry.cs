using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// The delegates an environment hands out for Lua functions: one per (function, delegate type), so that
/// adding and removing the same function pair up, and tracked weakly so the environment can tell when
/// every one of them is gone.
/// </summary>
internal sealed class DelegateRegistry(LuaEnvironment environment)
{
    private readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> handedOut = [];
    private readonly ConditionalWeakTable<Delegate, LuaDelegateTarget> targets = new();

    public Delegate Get(Lua lua, int index, Type delegateType)
    {
        var key = (lua.ToPointer(index), delegateType);
        if (handedOut.TryGetValue(key, out var known) && known.TryGetTarget(out var existing)) return existing;
        lua.PushCopy(index);
        var target = new LuaDelegateTarget(new LuaFunction(environment, lua.Ref(LuaRegistry.Index)));
        var created = DelegateFactory.Create(delegateType, target);
        handedOut[key] = new WeakReference<Delegate>(created);
        targets.Add(created, target);
        return created;
    }

    public Delegate Get(LuaFunction function, Type delegateType) => environment.WithPushed(function, (lua, index) => Get(lua, index, delegateType));

    public bool TryGetFunction(Delegate handler, [NotNullWhen(true)] out LuaFunction? function)
    {
        function = targets.TryGetValue(handler, out var target) ? target.Function : null;
        return function is not null;
    }

    public bool AllReleased
    {
        get
        {
            foreach (var (key, reference) in handedOut.ToList())
                if (!reference.TryGetTarget(out _)) handedOut.Remove(key);
            return handedOut.Count == 0;
        }
    }

    public bool Release(Delegate handler)
    {
        if (!targets.TryGetValue(handler, out var target)) return false;
        foreach (var (key, reference) in handedOut.ToList())
            if (reference.TryGetTarget(out var d) && ReferenceEquals(d, handler)) handedOut.Remove(key);
        targets.Remove(handler);
        target.Release();
        return true;
    }
}
