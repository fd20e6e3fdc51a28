using System.Collections.Concurrent;
using System.Text;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Engine.Scripting;

/// <summary>
/// One Lua 5.4 state with the script bindings, used on the main thread only. Scripts load through the
/// registered loaders and built-in modules only, and reach managed code only through the types that
/// <see cref="ScriptTypes"/> lists. Any use after <see cref="Dispose"/> raises <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class LuaEnvironment : IDisposable
{
    const int MultipleResults = -1;
    static readonly ConcurrentDictionary<IntPtr, LuaEnvironment> Live = new();
    [ThreadStatic] static LuaEnvironment? lastUsed;

    readonly Lua state;
    readonly IntPtr handle;
    readonly ConcurrentQueue<int> pendingReleases = new();
    readonly List<CustomLoader> loaders = [];
    readonly List<LuaLibrary> libraries = [];
    readonly List<TypeBinding> bindings = [];
    readonly List<MethodGroup> groups = [];
    readonly Dictionary<MethodGroup, int> groupSlots = [];
    readonly Dictionary<(Type, MetatableKind), int> metatables = [];
    readonly Dictionary<Type, int> typeTables = [];
    readonly Dictionary<Type, object> libraryStates = [];
    readonly HelperReferences helpers;
    bool disposed;

    public LuaEnvironment()
    {
        state = new Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        handle = state.Handle;
        Live[handle] = this;
        Marshaller = new ValueMarshaller(this);
        Delegates = new DelegateRegistry(this);
        RunBootstrap(Bootstrap.Trim, 0);
        RunBootstrap(Bootstrap.Helpers, 1);
        helpers = new HelperReferences(state);
        Objects = new ObjectHandles(helpers.Objects);
        CallHelper(helpers.Init, lua => lua.PushCFunction(Callbacks.Resolve), 1);
        PublishRoots();
        state.PushGlobalTable();
        Global = new LuaTable(this, state.Ref(LuaRegistry.Index));
    }

    /// <summary>The global table.</summary>
    public LuaTable Global { get; }

    public bool IsDisposed => disposed;

    /// <summary>The memory the Lua collector counts, in kilobytes.</summary>
    public double MemoryKB
    {
        get
        {
            ThrowIfDisposed();
            return state.GarbageCollector(LuaGC.Count, 0) + state.GarbageCollector(LuaGC.Countb, 0) / 1024.0;
        }
    }

    /// <summary>True when no delegate that this environment handed out for a Lua function is still alive.</summary>
    public bool AllDelegatesReleased
    {
        get
        {
            ThrowIfDisposed();
            return Delegates.AllReleased;
        }
    }

    internal ValueMarshaller Marshaller { get; }
    internal ObjectHandles Objects { get; }
    internal DelegateRegistry Delegates { get; }

    /// <summary>Adds a loader, asked after the loaders added before it and after the built-in modules.</summary>
    public void AddLoader(CustomLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ThrowIfDisposed();
        var slot = loaders.Count;
        loaders.Add(loader);
        CallHelper(helpers.AddSearcher, lua => PushClosure(lua, Callbacks.Search, slot), 1);
    }

    /// <summary>Makes <c>require(name)</c> yield the table of <paramref name="library"/>.</summary>
    public void AddBuiltin(string name, LuaLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        ThrowIfDisposed();
        var slot = libraries.Count;
        libraries.Add(library);
        CallHelper(helpers.AddPreload, lua =>
        {
            lua.PushString(name);
            lua.PushBoolean(library.PushLoader(lua, slot));
        }, 3);
    }

    public T? GetGlobal<T>(string name) => Global.Get<T>(name);

    /// <summary>Runs <paramref name="text"/> as a chunk named <paramref name="chunkName"/>, with <paramref name="env"/> as its globals when given.</summary>
    public object?[] DoString(string text, string chunkName = "chunk", LuaTable? env = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Protected(lua =>
        {
            if (lua.LoadBuffer(Encoding.UTF8.GetBytes(text), chunkName, "t") != LuaStatus.OK)
                throw new LuaScriptException(lua.ToString(-1, false), "");
            if (env is not null)
            {
                Marshaller.Push(lua, env);
                lua.SetUpValue(-2, 1);
            }
            return 0;
        }, MultipleResults, ReadAll);
    }

    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        state.NewTable();
        return new LuaTable(this, state.Ref(LuaRegistry.Index));
    }

    /// <summary>A routine whose steps resume <paramref name="function"/> as a Lua coroutine.</summary>
    public LuaRoutine CreateRoutine(LuaFunction function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        ThrowIfDisposed();
        return new LuaRoutine(this, function, args);
    }

    /// <summary>Cuts a delegate from its Lua function: it no longer counts as alive, and calling it raises.</summary>
    public bool ReleaseDelegate(Delegate handler)
    {
        ThrowIfDisposed();
        return Delegates.Release(handler);
    }

    /// <summary>A collector step, and release of the Lua values whose managed handles were dropped.</summary>
    public void Tick()
    {
        ThrowIfDisposed();
        while (pendingReleases.TryDequeue(out var reference)) state.Unref(LuaRegistry.Index, reference);
        state.GarbageCollector(LuaGC.Step, 0);
    }

    /// <summary>Closes the state; refuses while a delegate handed out for a Lua function is still alive.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (!Delegates.AllReleased)
            throw new InvalidOperationException("the Lua environment still has delegates alive that it handed out for Lua functions");
        state.Close();
        disposed = true;
        Live.TryRemove(handle, out _);
    }

    internal static LuaEnvironment Of(Lua lua) =>
        TryOf(lua, out var env) ? env : throw new ObjectDisposedException(nameof(LuaEnvironment));

    internal static bool TryOf(Lua lua, out LuaEnvironment env)
    {
        var main = lua.MainThread.Handle;
        var last = lastUsed;
        if (last is not null && last.handle == main && !last.disposed)
        {
            env = last;
            return true;
        }
        if (!Live.TryGetValue(main, out env!)) return false;
        lastUsed = env;
        return true;
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    internal void ReleaseLater(int reference) => pendingReleases.Enqueue(reference);

    internal void Release(int reference)
    {
        if (!disposed) state.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>State that a built-in library keeps for this environment.</summary>
    internal T LibraryState<T>() where T : class, new()
    {
        if (!libraryStates.TryGetValue(typeof(T), out var value)) libraryStates[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>
    /// Runs a module's Lua source with the bridge's wrapper and a table of raw functions, leaving the
    /// module's table on the stack. Called while a module opens, from inside Lua.
    /// </summary>
    internal void PushModule(Lua lua, string source, string chunkName, IReadOnlyDictionary<string, CFunction> functions, Action<Lua>? pushExtra = null)
    {
        var top = lua.GetTop();
        lua.PushCFunction(Callbacks.Traceback);
        if (lua.LoadBuffer(Encoding.UTF8.GetBytes(source), "=" + chunkName, "t") != LuaStatus.OK) throw Failure(lua);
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
            arguments = lua.GetTop() - top - 2;
        }
        if (lua.PCall(arguments, 1, top + 1) != LuaStatus.OK) throw Failure(lua);
        lua.Remove(top + 1);
    }

    internal TypeBinding Binding(int slot) => bindings[slot];

    internal MethodGroup Group(int slot) => groups[slot];

    internal LuaLibrary Library(int slot) => libraries[slot];

    internal object Self(Lua lua, TypeBinding binding) =>
        Objects.TryGet(lua, 1, out var target) && target is not TypeReference
            ? target
            : throw new ArgumentException($"{binding.Name} member used without its object");

    internal static void PushClosure(Lua lua, CFunction function, int slot)
    {
        lua.PushInteger(slot);
        lua.PushCClosure(function, 1);
    }

    internal void PushMethod(Lua lua, MethodGroup group, bool instance)
    {
        if (!groupSlots.TryGetValue(group, out var slot))
        {
            slot = groups.Count;
            groups.Add(group);
            groupSlots[group] = slot;
        }
        lua.PushInteger(slot);
        lua.PushBoolean(instance);
        lua.PushCClosure(Callbacks.Method, 2);
    }

    internal void PushObject(Lua lua, object value)
    {
        var bindingType = ScriptTypes.BindingTypeOf(value.GetType());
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
            typeTables[type] = reference = lua.Ref(LuaRegistry.Index);
        }
        lua.RawGetInteger(LuaRegistry.Index, reference);
    }

    internal int Search(Lua lua, int slot)
    {
        var name = lua.ToString(1, false);
        var chunkName = name;
        var bytes = loaders[slot](ref chunkName);
        if (bytes is null)
        {
            lua.PushString($"no script '{name}' in loader #{slot + 1}");
            return 1;
        }
        if (lua.LoadBuffer(WithoutByteOrderMark(bytes), "@" + chunkName, "t") != LuaStatus.OK)
            throw new LuaScriptException($"error loading module '{name}' from '{chunkName}':\n\t{lua.ToString(-1, false)}", "");
        lua.PushString(chunkName);
        return 2;
    }

    /// <summary>Lua's own file loader skips a UTF-8 byte-order mark; scripts from loaders get the same.</summary>
    static byte[] WithoutByteOrderMark(byte[] bytes) => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    internal T WithPushed<T>(LuaReference value, Func<Lua, int, T> use)
    {
        ThrowIfDisposed();
        var top = state.GetTop();
        try
        {
            Marshaller.Push(state, value);
            return use(state, state.GetTop());
        }
        finally
        {
            state.SetTop(top);
        }
    }

    internal object? TableGet(LuaTable table, object key, Type type) => Protected(lua =>
    {
        lua.RawGetInteger(LuaRegistry.Index, helpers.Get);
        Marshaller.Push(lua, table);
        Marshaller.Push(lua, key);
        return 2;
    }, 1, (lua, first, _) => Marshaller.ReadAs(lua, first, type));

    internal void TableSet(LuaTable table, object key, object? value) => Protected(lua =>
    {
        lua.RawGetInteger(LuaRegistry.Index, helpers.Set);
        Marshaller.Push(lua, table);
        Marshaller.Push(lua, key);
        Marshaller.Push(lua, value);
        return 3;
    }, 0, (_, _, _) => 0);

    internal void SetMetaTable(LuaTable table, LuaTable? metatable) => WithPushed(table, (lua, index) =>
    {
        Marshaller.Push(lua, metatable);
        lua.SetMetaTable(index);
        return 0;
    });

    internal object?[] Call(LuaFunction function, object?[] args) => Protected(lua => PushCall(lua, function, args), MultipleResults, ReadAll);

    internal object? CallForDelegate(LuaFunction function, object?[] args, Type returnType) =>
        Protected(lua => PushCall(lua, function, args), 1,
            (lua, first, _) => returnType == typeof(void) ? null : Marshaller.ReadAs(lua, first, returnType));

    internal LuaRoutine.Step Resume(ref LuaReference? thread, ref LuaFunction? function, object?[] args)
    {
        ThrowIfDisposed();
        var arguments = 0;
        if (thread is null)
        {
            var created = state.NewThread();
            thread = new LuaThreadReference(this, state.Ref(LuaRegistry.Index), created);
            created.CheckStack(args.Length + 1);
            Marshaller.Push(created, function);
            foreach (var arg in args) Marshaller.Push(created, arg);
            arguments = args.Length;
            function?.Dispose();
            function = null;
        }
        var coroutine = ((LuaThreadReference)thread).Thread;
        var status = coroutine.Resume(state, arguments, out var results);
        if (status is LuaStatus.OK or LuaStatus.Yield)
        {
            var value = results > 0 ? Marshaller.Read(coroutine, -results) : null;
            coroutine.SetTop(0);
            return new LuaRoutine.Step(status == LuaStatus.OK, value);
        }
        var message = coroutine.Type(-1) == LuaType.String ? coroutine.ToString(-1, false) : "(error object is not a string)";
        state.Traceback(coroutine, null, 0);
        var trace = state.ToString(-1, false);
        state.Pop(1);
        throw new LuaScriptException(message, trace);
    }

    int PushCall(Lua lua, LuaFunction function, object?[] args)
    {
        lua.CheckStack(args.Length + 2);
        Marshaller.Push(lua, function);
        foreach (var arg in args) Marshaller.Push(lua, arg);
        return args.Length;
    }

    object?[] ReadAll(Lua lua, int first, int count)
    {
        var results = new object?[count];
        for (var i = 0; i < count; i++) results[i] = Marshaller.Read(lua, first + i);
        return results;
    }

    /// <summary>Pushes a function and its arguments, calls it protected and reads its results; the stack is restored afterwards.</summary>
    T Protected<T>(Func<Lua, int> push, int results, Func<Lua, int, int, T> read)
    {
        ThrowIfDisposed();
        var lua = state;
        var top = lua.GetTop();
        try
        {
            lua.PushCFunction(Callbacks.Traceback);
            var arguments = push(lua);
            if (lua.PCall(arguments, results, top + 1) != LuaStatus.OK) throw Failure(lua);
            return read(lua, top + 2, lua.GetTop() - top - 1);
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    void CallHelper(int helper, Action<Lua> pushArguments, int count) => Protected(lua =>
    {
        lua.RawGetInteger(LuaRegistry.Index, helper);
        pushArguments(lua);
        return count;
    }, 0, (_, _, _) => 0);

    static LuaScriptException Failure(Lua lua)
    {
        var text = lua.Type(-1) == LuaType.String ? lua.ToString(-1, false) : "(error object is not a string)";
        var split = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        return split < 0 ? new LuaScriptException(text, "") : new LuaScriptException(text[..split], text[(split + 1)..]);
    }

    void RunBootstrap(string code, int results)
    {
        if (state.LoadBuffer(Encoding.UTF8.GetBytes(code), "=bridge", "t") != LuaStatus.OK || state.PCall(0, results, 0) != LuaStatus.OK)
            throw Failure(state);
    }

    void PublishRoots()
    {
        foreach (var root in ScriptTypes.Roots())
        {
            state.PushGlobalTable();
            state.PushString(root);
            if (ScriptTypes.FindByScriptName(root) is { } type) PushTypeTable(state, type);
            else PushNamespace(root);
            state.RawSet(-3);
            state.Pop(1);
        }
    }

    void PushNamespace(string name)
    {
        var top = state.GetTop();
        state.PushCFunction(Callbacks.Traceback);
        state.RawGetInteger(LuaRegistry.Index, helpers.Namespace);
        state.PushString(name);
        if (state.PCall(1, 1, top + 1) != LuaStatus.OK) throw Failure(state);
        state.Remove(top + 1);
    }

    void PushMetatable(Lua lua, Type type, MetatableKind kind)
    {
        if (!metatables.TryGetValue((type, kind), out var reference))
        {
            var binding = kind == MetatableKind.Opaque ? TypeBinding.Opaque(type) : TypeBinding.For(type);
            var slot = bindings.Count;
            bindings.Add(binding);
            var isStatic = kind == MetatableKind.Static;
            var top = lua.GetTop();
            lua.PushCFunction(Callbacks.Traceback);
            lua.RawGetInteger(LuaRegistry.Index, helpers.Meta);
            PushClosure(lua, isStatic ? Callbacks.StaticIndex : Callbacks.Index, slot);
            PushClosure(lua, isStatic ? Callbacks.StaticNewIndex : Callbacks.NewIndex, slot);
            lua.PushCFunction(Callbacks.ToText);
            lua.PushCFunction(Callbacks.Equal);
            lua.PushCFunction(Callbacks.Collect);
            if (isStatic && binding.Constructors is not null) PushClosure(lua, Callbacks.Construct, slot);
            else lua.PushNil();
            lua.PushString(binding.Name);
            if (lua.PCall(7, 1, top + 1) != LuaStatus.OK) throw Failure(lua);
            reference = lua.Ref(LuaRegistry.Index);
            lua.SetTop(top);
            metatables[(type, kind)] = reference;
        }
        lua.RawGetInteger(LuaRegistry.Index, reference);
    }

    enum MetatableKind { Instance, Static, Opaque }

    /// <summary>Registry references to the Lua helpers of the bridge.</summary>
    sealed class HelperReferences
    {
        public HelperReferences(Lua lua)
        {
            int Take(string name)
            {
                lua.GetField(-1, name);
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
