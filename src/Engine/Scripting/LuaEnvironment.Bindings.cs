/*
 * Gives managed types, objects, methods and values their form in the Lua state. Native callbacks
 * receive an integer slot as a closure upvalue, and the slot indexes a list here that leads back
 * to the binding, method group or value. Metatables and type tables are built once per type and
 * kept as registry references, so later pushes only fetch them. The Lua side is built by helper
 * functions, whose references HelperReferences takes from the bridge table and which are called
 * here with a traceback handler beneath them.
 */
using System.Text;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Engine.Scripting;

/// <summary>How managed types, objects, loaders and libraries appear in this environment's Lua state.</summary>
public sealed partial class LuaEnvironment
{
    /// <summary>State that a built-in library keeps for this environment.</summary>
    internal T LibraryState<T>() where T : class, new()
    {
        // The type itself is the key, so libraries that ask for the same T share one instance,
        // created on the first request.
        if (!libraryStates.TryGetValue(typeof(T), out var value)) libraryStates[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>
    /// Runs a module's embedded Lua source with the bridge's wrapper and a table of raw functions, leaving the
    /// module's table on the stack. Called while a module opens, from inside Lua.
    /// </summary>
    internal void PushModule(Lua lua, string chunkName, IReadOnlyDictionary<string, CFunction> functions, Action<Lua>? pushExtra = null)
    {
        var top = lua.GetTop();
        // The handler goes below the chunk, at top + 1, where PCall is told to find it.
        lua.PushCFunction(Callbacks.Traceback);
        // The "=" makes Lua show the chunk name as given in messages, and "t" accepts source text
        // only, not precompiled chunks.
        if (lua.LoadBuffer(LuaSources.Read(chunkName), "=" + chunkName, "t") != LuaStatus.OK) throw Failure(lua);
        lua.RawGetInteger(LuaRegistry.Index, helpers.Wrap);
        lua.CreateTable(0, functions.Count);
        foreach (var (name, function) in functions)
        {
            lua.PushCFunction(function);
            lua.SetField(-2, name);
        }
        var arguments = 2;
        if (pushExtra is not null)
        {
            pushExtra(lua);
            // Handler and chunk are the two values that are not arguments. With the wrapper, the
            // function table and one extra value, the stack is at top + 5, which gives 3.
            arguments = lua.GetTop() - top - 2;
        }
        if (lua.PCall(arguments, 1, top + 1) != LuaStatus.OK) throw Failure(lua);
        // Removing the handler from under the result leaves only the module's table above the old
        // top.
        lua.Remove(top + 1);
    }

    /// <summary>
    /// Reading Value builds a lazily registered binding on its first use.
    /// </summary>
    internal TypeBinding Binding(int slot) => bindings[slot].Value;

    internal MethodGroup Group(int slot) => groups[slot];

    internal LuaLibrary Library(int slot) => libraries[slot];

    internal BoundValue Value(int slot) => values[slot];

    internal object Self(Lua lua, TypeBinding binding) => Self(lua, binding.Name);

    /// <summary>
    /// The object must be argument 1. A TypeReference is refused as well, so an instance member
    /// called on the type's own table raises the error instead of running without an object.
    /// </summary>
    internal object Self(Lua lua, string owner) =>
        Objects.TryGet(lua, 1, out var target) && target is not TypeReference
            ? target
            : throw new ArgumentException($"{owner} member used without its object");

    /// <summary>
    /// The slot becomes the closure's only upvalue, which tells one shared callback which entry it
    /// serves.
    /// </summary>
    internal static void PushClosure(Lua lua, CFunction function, int slot)
    {
        lua.PushInteger(slot);
        lua.PushCClosure(function, 1);
    }

    internal void PushMethod(Lua lua, MethodGroup group, bool instance)
    {
        if (!groupSlots.TryGetValue(group, out var slot))
        {
            // The slot is the index the group is about to get, so it must be read before Add. A
            // group seen before reuses its slot, which keeps the list from growing on each push.
            slot = groups.Count;
            groups.Add(group);
            groupSlots[group] = slot;
        }
        LuaStack.PushInteger(lua.Handle, slot);
        LuaStack.PushClosure(lua.Handle, instance ? Callbacks.InstanceMethodEntry : Callbacks.StaticMethodEntry, 1);
    }

    /// <summary>Pushes the native <paramref name="function"/> as the getter or setter of <paramref name="value"/> alone.</summary>
    internal void PushAccessor(Lua lua, BoundValue value, IntPtr function)
    {
        if (!valueSlots.TryGetValue(value, out var slot))
        {
            slot = values.Count;
            values.Add(value);
            valueSlots[value] = slot;
        }
        LuaStack.PushInteger(lua.Handle, slot);
        LuaStack.PushClosure(lua.Handle, function, 1);
    }

    internal void PushObject(Lua lua, object value)
    {
        var bindingType = ScriptTypes.BindingTypeOf(value.GetType());
        // The metatable is pushed through a callback. A type without a binding type gets an opaque
        // metatable of its own runtime type; otherwise the binding type decides, and it may differ
        // from the runtime type.
        Objects.Push(lua, value, l =>
        {
            if (bindingType is null) PushMetatable(l, value.GetType(), MetatableKind.Opaque);
            else PushMetatable(l, bindingType, MetatableKind.Instance);
        });
    }

    internal void PushTypeTable(Lua lua, Type type)
    {
        if (!typeTables.TryGetValue(type, out var reference))
        {
            Objects.Push(lua, new TypeReference(type), l => PushMetatable(l, type, MetatableKind.Static));
            // Ref pops the new value, so both the first and later calls end with the same fetch
            // from the registry and push one value.
            typeTables[type] = reference = lua.Ref(LuaRegistry.Index);
        }
        lua.RawGetInteger(LuaRegistry.Index, reference);
    }

    /// <summary>
    /// Follows the protocol of package.searchers: a loader function plus an extra value when found,
    /// or one string that require adds to its error message when not.
    /// </summary>
    internal int Search(Lua lua, int slot)
    {
        var name = lua.ToString(1, false);
        var chunkName = name;
        // The loader may replace chunkName by reference, and the replacement then appears in error
        // messages and as the second result.
        var bytes = loaders[slot](ref chunkName);
        if (bytes is null)
        {
            lua.PushString($"no script '{name}' in loader #{slot + 1}");
            return 1;
        }
        // The "@" marks the name as a file name for Lua. The byte order mark is skipped because
        // loading from a buffer, unlike loading a file, does not do so.
        if (lua.LoadBuffer(ByteOrderMark.Skip(bytes), "@" + chunkName, "t") != LuaStatus.OK)
            throw new LuaScriptException($"error loading module '{name}' from '{chunkName}':\n\t{lua.ToString(-1, false)}", "");
        lua.PushString(chunkName);
        return 2;
    }

    private void PublishRoots()
    {
        foreach (var root in ScriptTypes.Roots())
        {
            state.PushGlobalTable();
            state.PushString(root);
            if (ScriptTypes.FindByScriptName(root) is { } type) PushTypeTable(state, type);
            else PushNamespace(root);
            // The stack holds globals, name and value, so the table is at -3. RawSet pops the last
            // two without running metamethods, and the Pop after it removes the globals table.
            state.RawSet(-3);
            state.Pop(1);
        }
    }

    private void PushNamespace(string name)
    {
        var top = state.GetTop();
        state.PushCFunction(Callbacks.Traceback);
        state.RawGetInteger(LuaRegistry.Index, helpers.Namespace);
        state.PushString(name);
        if (state.PCall(1, 1, top + 1) != LuaStatus.OK) throw Failure(state);
        state.Remove(top + 1);
    }

    private void PushMetatable(Lua lua, Type type, MetatableKind kind)
    {
        if (!metatables[(int)kind].TryGetValue(type, out var reference))
        {
            // The slot is taken before Add, so it equals the index of the new binding that the
            // closures below carry.
            var slot = bindings.Count;
            bindings.Add(kind == MetatableKind.Opaque
                ? new Lazy<TypeBinding>(TypeBinding.Opaque(type))
                : new Lazy<TypeBinding>(() => TypeBinding.For(type), LazyThreadSafetyMode.None));
            var isStatic = kind == MetatableKind.Static;
            var top = lua.GetTop();
            lua.PushCFunction(Callbacks.Traceback);
            lua.RawGetInteger(LuaRegistry.Index, helpers.Meta);
            // The order and number of the pushes from here on form the helper's argument list and
            // must match the 8 given to PCall.
            PushClosure(lua, isStatic ? Callbacks.StaticIndex : Callbacks.Index, slot);
            PushClosure(lua, isStatic ? Callbacks.StaticNewIndex : Callbacks.NewIndex, slot);
            lua.PushCFunction(Callbacks.ToText);
            lua.PushCFunction(Callbacks.Equal);
            lua.PushCFunction(Callbacks.Collect);
            if (isStatic && TypeBinding.IsConstructible(type)) PushClosure(lua, Callbacks.Construct, slot);
            else lua.PushNil();
            lua.PushString(ScriptTypes.ScriptName(type));
            lua.PushBoolean(kind == MetatableKind.Instance);
            if (lua.PCall(8, 1, top + 1) != LuaStatus.OK) throw Failure(lua);
            // Ref pops the metatable, and SetTop then drops the handler. The reference is stored
            // only after the helper has succeeded.
            reference = lua.Ref(LuaRegistry.Index);
            lua.SetTop(top);
            metatables[(int)kind][type] = reference;
        }
        lua.RawGetInteger(LuaRegistry.Index, reference);
    }

    /// <summary>The kinds of metatable, each with its own table of types; the values index <see cref="metatables"/>.</summary>
    private enum MetatableKind { Instance, Static, Opaque }

    /// <summary>Registry references to the Lua helpers of the bridge.</summary>
    private sealed class HelperReferences
    {
        /// <summary>
        /// Expects the bridge's table on top of the stack and pops it when done.
        /// </summary>
        public HelperReferences(Lua lua)
        {
            int Take(string name)
            {
                lua.GetField(-1, name);
                // Ref pops the field just pushed, so the table is back at -1 for the next name.
                return lua.Ref(LuaRegistry.Index);
            }
            Wrap = Take("wrap");
            Meta = Take("meta");
            Namespace = Take("namespace");
            Init = Take("init");
            Objects = Take("objects");
            Get = Take("get");
            Set = Take("set");
            AddSearcher = Take("addsearcher");
            AddPreload = Take("addpreload");
            lua.Pop(1);
        }

        public int Wrap { get; }
        public int Meta { get; }
        public int Namespace { get; }
        public int Init { get; }
        public int Objects { get; }
        public int Get { get; }
        public int Set { get; }
        public int AddSearcher { get; }
        public int AddPreload { get; }
    }
}
