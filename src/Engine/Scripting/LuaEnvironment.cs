using System.Collections.Concurrent;
using System.Text;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// One Lua 5.4 state with the script bindings, used on the main thread only. Scripts load through the
/// registered loaders and built-in modules only, and reach managed code only through the types that
/// <see cref="ScriptTypes"/> lists. Any use after <see cref="Dispose"/> raises <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed partial class LuaEnvironment : IDisposable
{
    private const int MultipleResults = -1;
    [ProcessWide("holds only environments not yet disposed; each removes itself when disposed")]
    private static readonly ConcurrentDictionary<IntPtr, LuaEnvironment> Live = new();
    [ProcessWide("a look-up shortcut, checked against the live environments before use")]
    [ThreadStatic] private static LuaEnvironment? lastUsed;
    private readonly Lua state;
    private readonly IntPtr handle;
    private readonly ConcurrentQueue<int> pendingReleases = new();
    private readonly List<CustomLoader> loaders = [];
    private readonly List<LuaLibrary> libraries = [];
    private readonly List<Lazy<TypeBinding>> bindings = [];
    private readonly List<MethodGroup> groups = [];
    private readonly Dictionary<MethodGroup, int> groupSlots = [];
    private readonly List<BoundValue> values = [];
    private readonly Dictionary<BoundValue, int> valueSlots = [];
    private readonly Dictionary<Type, int>[] metatables = [new(), new(), new()];
    private readonly Dictionary<Type, int> typeTables = [];
    private readonly Dictionary<Type, object> libraryStates = [];
    private readonly HelperReferences helpers;
    private bool disposed;

    public LuaEnvironment()
    {
        state = new Lua(openLibs: false) { Encoding = Encoding.UTF8 };
        StandardLibraries.Open(state);
        handle = state.Handle;
        Live[handle] = this;
        Marshaller = new ValueMarshaller(this);
        Delegates = new DelegateRegistry(this);
        RunBridgeChunk(LuaSources.BridgeTrim, 0);
        RunBridgeChunk(LuaSources.BridgeHelpers, 1);
        helpers = new HelperReferences(state);
        Objects = new ObjectHandles(helpers.Objects);
        CallHelper(helpers.Init, lua =>
        {
            lua.PushCFunction(Callbacks.Resolve);
            lua.PushCFunction(Callbacks.Walk);
            lua.PushCFunction(Callbacks.Step);
            lua.PushCFunction(Callbacks.Length);
        }, 4);
        PublishRoots();
        state.PushGlobalTable();
        Global = new LuaTable(this, state.Ref(LuaRegistry.Index));
    }

    /// <summary>The environments of this process not yet disposed.</summary>
    internal static IReadOnlyCollection<LuaEnvironment> LiveEnvironments => [.. Live.Values];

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

    /// <summary>True when this environment handed <paramref name="handler"/> out for one of its Lua functions.</summary>
    public bool HandedOut(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ThrowIfDisposed();
        return Delegates.TryGetFunction(handler, out _);
    }

    /// <summary>
    /// Lets go of every managed object the scripts hold, for an environment that is given up: objects reachable only
    /// from it, and the delegates they keep, can then be collected. Scripts still running find those objects gone.
    /// </summary>
    public void ReleaseObjects()
    {
        ThrowIfDisposed();
        Objects.ForgetAll();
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

    /// <summary>The main thread of the environment last used, when <paramref name="state"/> is that thread; else null.</summary>
    internal static Lua? OnMainThread(IntPtr state, out LuaEnvironment? env)
    {
        var last = lastUsed;
        env = last is not null && last.handle == state && !last.disposed ? last : null;
        return env?.state;
    }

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
}
