using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Engine.Scripting;

/// <summary>
/// The native entry points of the bridge. Each returns <c>true</c> and its results, or <c>false</c> and
/// an error text that the Lua wrappers raise; none raises a Lua error itself.
/// </summary>
internal static unsafe class Callbacks
{
    /// <summary>The native entry point of <see cref="GetValue"/>: reads one property or field of the object at 1.</summary>
    public static readonly IntPtr GetValueEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetValue;

    /// <summary>The native entry point of <see cref="SetValue"/>: writes one property or field of the object at 1 from the value at 2.</summary>
    public static readonly IntPtr SetValueEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetValue;

    /// <summary>The native entry point of <see cref="StaticMethod"/>: calls a static method group (upvalue 1).</summary>
    public static readonly IntPtr StaticMethodEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticMethod;

    /// <summary>The native entry point of <see cref="InstanceMethod"/>: calls a method group (upvalue 1) on the object at 1.</summary>
    public static readonly IntPtr InstanceMethodEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InstanceMethod;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetValue(IntPtr state) => Run(state, static (lua, env, _) =>
    {
        var value = env.Value(UpValue(lua, 1));
        return value.Push(lua, env.Marshaller, env.Self(lua, value.Owner));
    });

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetValue(IntPtr state) => Run(state, static (lua, env, _) =>
    {
        var value = env.Value(UpValue(lua, 1));
        Write(lua, env, value, env.Self(lua, value.Owner), 2);
        return 0;
    });

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int StaticMethod(IntPtr state)
    {
        var lua = LuaEnvironment.OnMainThread(state, out var env);
        if (lua is null || env is null)
            return Run(state, static (lua, env, top) => env.Group(UpValue(lua, 1)).Invoke(lua, env.Marshaller, null, 1, top));
        // The hot path of Run, without its delegate: the stack calls stay outside the try region, where they compile inline.
        var top = LuaStack.GetTop(state);
        var group = env.Group((int)LuaStack.ToInteger(state, Lua.UpValueIndex(1)));
        LuaStack.PushBoolean(state, true);
        try
        {
            return 1 + group.Invoke(lua, env.Marshaller, null, 1, top);
        }
        catch (Exception e)
        {
            return Fail(lua, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int InstanceMethod(IntPtr state) => Run(state, static (lua, env, top) =>
    {
        var group = env.Group(UpValue(lua, 1));
        if (!env.Objects.TryGet(lua, 1, out var target) || target is TypeReference)
            throw new ArgumentException($"{group.Name} needs an object: call it with ':'");
        return group.Invoke(lua, env.Marshaller, target, 2, top);
    });

    public static readonly CFunction Index = state => Run(state, static (lua, env, _) =>
    {
        var binding = env.Binding(UpValue(lua, 1));
        var target = env.Self(lua, binding);
        if (lua.Type(2) == LuaType.String)
        {
            var name = lua.ToString(2, false);
            var pushed = PushMember(lua, env, name, target, binding.Methods, binding.Values, binding.Events, offerAccessor: true);
            if (pushed == 0) pushed = PushMember(lua, env, name, null, binding.StaticMethods, binding.StaticValues, binding.StaticEvents, offerAccessor: true);
            if (pushed > 0) return pushed;
        }
        else if (binding.Indexer is { } indexer && lua.IsInteger(2))
        {
            env.Marshaller.Push(lua, indexer.GetValue(target, [checked((int)lua.ToInteger(2))]));
            return 1;
        }
        else if (binding.ElementType is not null && lua.IsInteger(2))
        {
            env.Marshaller.Push(lua, ((Array)target).GetValue(lua.ToInteger(2)));
            return 1;
        }
        lua.PushNil();
        return 1;
    });

    public static readonly CFunction NewIndex = state => Run(state, static (lua, env, _) =>
    {
        var binding = env.Binding(UpValue(lua, 1));
        var target = env.Self(lua, binding);
        if (lua.Type(2) == LuaType.String && lua.ToString(2, false) is var name
            && (binding.Values.TryGetValue(name, out var value) || binding.StaticValues.TryGetValue(name, out value)))
        {
            Write(lua, env, value, target, 3);
            env.PushAccessor(lua, value, SetValueEntry);
            return 1;
        }
        if (binding.Indexer is { CanWrite: true } indexer && lua.IsInteger(2))
            indexer.SetValue(target, env.Marshaller.ReadAs(lua, 3, indexer.PropertyType), [checked((int)lua.ToInteger(2))]);
        else if (binding.ElementType is { } element && lua.IsInteger(2))
            ((Array)target).SetValue(env.Marshaller.ReadAs(lua, 3, element), lua.ToInteger(2));
        else
            throw new MissingMemberException($"{binding.Name} has no settable member {KeyText(lua, 2)}");
        return 0;
    });

    /// <summary>
    /// The type-level lookup: there is no target object, no accessor is offered, and nested types
    /// are tried last, so a static member hides a nested type of the same name.
    /// </summary>
    public static readonly CFunction StaticIndex = state => Run(state, static (lua, env, _) =>
    {
        var binding = env.Binding(UpValue(lua, 1));
        if (lua.Type(2) == LuaType.String)
        {
            var name = lua.ToString(2, false);
            var pushed = PushMember(lua, env, name, null, binding.StaticMethods, binding.StaticValues, binding.StaticEvents, offerAccessor: false);
            if (pushed > 0) return pushed;
            if (binding.NestedTypes.TryGetValue(name, out var nested))
            {
                env.PushTypeTable(lua, nested);
                return 1;
            }
        }
        lua.PushNil();
        return 1;
    });

    public static readonly CFunction StaticNewIndex = state => Run(state, static (lua, env, _) =>
    {
        var binding = env.Binding(UpValue(lua, 1));
        if (lua.Type(2) != LuaType.String || !binding.StaticValues.TryGetValue(lua.ToString(2, false), out var value))
            throw new MissingMemberException($"{binding.Name} has no settable member {KeyText(lua, 2)}");
        // Calls Set directly and not Write, whose guard check needs an object to ask.
        value.Set(lua, env.Marshaller, null, 3);
        return 0;
    });

    /// <summary>
    /// Constructor arguments start at 2, so a top of 1 means that none were passed.
    /// </summary>
    public static readonly CFunction Construct = state => Run(state, static (lua, env, top) =>
    {
        var binding = env.Binding(UpValue(lua, 1));
        if (binding.Constructors is not { } constructors) throw new MissingMethodException($"{binding.Name} cannot be created by scripts");
        // With no listed constructors and no arguments, Activator makes the default instance; if
        // arguments were passed, the call goes on to the group.
        if (constructors.IsEmpty && top == 1)
        {
            var created = Activator.CreateInstance(binding.Type);
            (created as IScriptGuarded)?.CreatedByScript();
            env.Marshaller.Push(lua, created);
            return 1;
        }
        var pushed = constructors.Invoke(lua, env.Marshaller, null, 2, top);
        // Invoke has already pushed the new object, so it is read back from the top of the stack
        // to be told that a script made it.
        if (binding.IsGuarded && env.Objects.TryGet(lua, -1, out var made)) (made as IScriptGuarded)?.CreatedByScript();
        return pushed;
    });

    /// <summary>The length of the bound collection at 1 (<c>#</c>).</summary>
    public static readonly CFunction Length = state => Run(state, static (lua, env, _) =>
    {
        var target = env.Self(lua, "#");
        LuaStack.PushInteger(lua.Handle, SequenceWalk.CountOf(target)
            ?? throw new InvalidOperationException($"{ScriptTypes.ScriptName(target.GetType())} has no length"));
        return 1;
    });

    /// <summary>
    /// A walk of the bound enumerable at 1, counting from 1 when the value at 2 is true; false for a value that is
    /// not a bound enumerable, so that <c>ipairs</c> treats it as Lua does.
    /// </summary>
    public static readonly CFunction Walk = state => Run(state, static (lua, env, _) =>
    {
        if (env.Objects.TryGet(lua, 1, out var target) && target is IEnumerable sequence
            && ScriptTypes.BindingTypeOf(target.GetType()) is not null)
            env.Marshaller.Push(lua, new SequenceWalk(sequence, lua.ToBoolean(2)));
        else
            lua.PushBoolean(false);
        return 1;
    });

    /// <summary>The next key and value of the walk at 1, or nothing once it is over.</summary>
    public static readonly CFunction Step = state => Run(state, static (lua, env, _) =>
    {
        if (!env.Objects.TryGet(lua, 1, out var held) || held is not SequenceWalk walk) throw new ArgumentException("not a walk of a bound enumerable");
        if (!walk.TryNext(out var key, out var value)) return 0;
        env.Marshaller.Push(lua, key);
        env.Marshaller.Push(lua, value);
        return 2;
    });

    public static readonly CFunction ToText = state => Run(state, static (lua, env, _) =>
    {
        lua.PushString(env.Objects.TryGet(lua, 1, out var value) ? Describe(value) : "userdata");
        return 1;
    });

    /// <summary>
    /// Gives "type" and the type's table, or "namespace" alone, or no result beyond Run's true when
    /// the name is neither. Types are tried first, so a name that is both counts as a type.
    /// </summary>
    public static readonly CFunction Resolve = state => Run(state, static (lua, env, _) =>
    {
        var name = lua.ToString(1, false);
        if (ScriptTypes.FindByScriptName(name) is { } type)
        {
            lua.PushString("type");
            env.PushTypeTable(lua, type);
            return 2;
        }
        if (!ScriptTypes.IsNamespace(name)) return 0;
        lua.PushString("namespace");
        return 1;
    });

    public static readonly CFunction Search = state => Run(state, static (lua, env, _) => env.Search(lua, UpValue(lua, 1)));

    public static readonly CFunction OpenLibrary = state => Run(state, static (lua, env, _) =>
    {
        env.Library(UpValue(lua, 1)).Open(lua, env);
        return 1;
    });

    /// <summary>
    /// Returns one bare boolean. Both operands must be known objects, and an exception, even one
    /// from an Equals override, counts as not equal.
    /// </summary>
    public static readonly CFunction Equal = state =>
    {
        var lua = Lua.FromIntPtr(state);
        try
        {
            var env = LuaEnvironment.Of(lua);
            var same = env.Objects.TryGet(lua, 1, out var a) && env.Objects.TryGet(lua, 2, out var b) && Equals(a, b);
            lua.PushBoolean(same);
        }
        catch (Exception)
        {
            lua.PushBoolean(false);
        }
        return 1;
    };

    /// <summary>
    /// Drops the environment's record of the userdata at 1. When no environment is found for the
    /// state there is nothing to forget, so TryOf is used and the call does nothing.
    /// </summary>
    public static readonly CFunction Collect = state =>
    {
        var lua = Lua.FromIntPtr(state);
        if (LuaEnvironment.TryOf(lua, out var env)) env.Objects.Forget(lua.ToUserData(1));
        return 0;
    };

    /// <summary>
    /// Turns an error value into text with the call stack added; a table, for instance, gives
    /// "(error object is a table value)". Level 1 starts the trace at the caller and leaves this
    /// function out.
    /// </summary>
    public static readonly CFunction Traceback = state =>
    {
        var lua = Lua.FromIntPtr(state);
        var message = lua.Type(1) switch
        {
            LuaType.String or LuaType.Number => lua.ToString(1, false),
            LuaType.Nil => "nil",
            var t => $"(error object is a {lua.TypeName(t)} value)",
        };
        lua.Traceback(lua, message, 1);
        return 1;
    };

    /// <summary>
    /// Pushes the method (and <c>true</c>), value or event called <paramref name="name"/> from the instance side of a
    /// binding when <paramref name="target"/> is given, else from its static side; 0 when there is no such member.
    /// A value comes with its getter when <paramref name="offerAccessor"/> is set.
    /// </summary>
    private static int PushMember(Lua lua, LuaEnvironment env, string name, object? target, Dictionary<string, MethodGroup> methods,
        Dictionary<string, BoundValue> values, Dictionary<string, EventInfo> events, bool offerAccessor)
    {
        if (methods.TryGetValue(name, out var group))
        {
            env.PushMethod(lua, group, instance: target is not null);
            lua.PushBoolean(true);
            return 2;
        }
        if (values.TryGetValue(name, out var value))
        {
            value.Push(lua, env.Marshaller, target);
            if (!offerAccessor) return 1;
            env.PushAccessor(lua, value, GetValueEntry);
            return 2;
        }
        if (events.TryGetValue(name, out var evt))
        {
            env.Marshaller.Push(lua, new ScriptEvent(target, evt));
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Reflection wraps what a called member throws, so the wrapper is peeled off, repeatedly if
    /// nested. Script errors keep their bare message; others gain the type name, as in
    /// "ArgumentException: bad key".
    /// </summary>
    public static string Describe(Exception e) => e switch
    {
        TargetInvocationException { InnerException: { } inner } => Describe(inner),
        LuaScriptException lua => lua.Message,
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    private static string Describe(object value) => value switch
    {
        TypeReference reference => $"type: {ScriptTypes.ScriptName(reference.Type)}",
        _ when ScriptTypes.BindingTypeOf(value.GetType()) is not null => value.ToString() ?? value.GetType().Name,
        _ => $"{ScriptTypes.ScriptName(value.GetType())}: opaque",
    };

    internal static int Run(IntPtr state, Func<Lua, LuaEnvironment, int, int> body)
    {
        var lua = LuaEnvironment.OnMainThread(state, out var known) ?? Lua.FromIntPtr(state);
        // Outside the try region, so that the stack calls compile inline; a failure pushes its two results above.
        var top = LuaStack.GetTop(state);
        LuaStack.PushBoolean(state, true);
        try
        {
            return 1 + body(lua, known ?? LuaEnvironment.Of(lua), top);
        }
        catch (Exception e)
        {
            return Fail(lua, e);
        }
    }

    private static int Fail(Lua lua, Exception e)
    {
        lua.PushBoolean(false);
        lua.PushString(Describe(e));
        return 2;
    }

    /// <summary>
    /// Sets a property or field of an object from the Lua value at <paramref name="index"/>, when the object lets scripts;
    /// a static member reached through an object is set as through its type.
    /// </summary>
    private static void Write(Lua lua, LuaEnvironment env, BoundValue value, object target, int index)
    {
        if (!value.IsStatic) (target as IScriptGuarded)?.CheckScriptWrite(value.Member.Name);
        value.Set(lua, env.Marshaller, target, index);
    }

    private static int UpValue(Lua lua, int n) => (int)LuaStack.ToInteger(lua.Handle, Lua.UpValueIndex(n));

    private static string KeyText(Lua lua, int index) => lua.Type(index) == LuaType.String ? lua.ToString(index, false) : lua.TypeName(lua.Type(index));
}
