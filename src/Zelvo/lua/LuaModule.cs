using System.Collections;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The boot module that owns the Lua environment of the game's scripts: it teaches the environment where
/// scripts come from, registers the built-in libraries, and drops or rebuilds the environment. A dropped
/// environment is disposed only by <see cref="disposeEnv"/>, once nothing holds its delegates: scripts start it for
/// a reload, the next module's boot for the environment a restart dropped. Main thread only.
/// </summary>
[ScriptFacing]
[WorldState(StateLifetime.Generation)]
public sealed class LuaModule : ILuaModule, IBootModule
{
    private const float DisposeBudgetSeconds = 60f;
    private const string InUse = "it is the environment in use";

    private static LuaModule? instance;

    private LuaFunction? lua_require;
    private bool booted;
    private List<PackageSearcher> customSearcher = [];

    /// <summary>The module, set by <see cref="Initialize"/>; it stays set after an unload.</summary>
    public static LuaModule? Instance => instance;

    /// <summary>The current environment; null before <see cref="Initialize"/> and after an unload.</summary>
    public LuaEnvironment? Env { get; private set; }

    public string Name => "LuaModule";

    /// <summary>Raised when the environment is about to be dropped, while <see cref="Env"/> still holds it.</summary>
    public event Action? Reloading;

    public void Initialize()
    {
        instance = this;
        Env = new LuaEnvironment();
        customSearcher = [];
        extendLoader(Env);
        Env.AddBuiltin("rapidjson", LuaLibraries.RapidJsonOver(new FromFileSystem(FileSystem.Default).ReadFile));
        Env.AddBuiltin("lpeg", LuaLibraries.Lpeg);
        Env.AddBuiltin("pb", LuaLibraries.Protobuf);
        Env.AddBuiltin("pb.slice", LuaLibraries.ProtobufSlice);
        Env.AddBuiltin("pb.buffer", LuaLibraries.ProtobufBuffer);
        Env.AddBuiltin("pb.conv", LuaLibraries.ProtobufConv);
        Env.AddBuiltin("pb.io", LuaLibraries.ProtobufIo);
        Env.AddBuiltin("ffi", LuaLibraries.Ffi);
        lua_require = Env.GetGlobal<LuaFunction>("require");
    }

    /// <summary>Runs <paramref name="script"/> as the chunk "chunk" with the global table as its environment.</summary>
    public object?[] DoString(string script) => CurrentEnv().DoString(script, "chunk");

    /// <summary>What the environment's <c>require</c> returns; null before <see cref="Initialize"/> and after an unload.</summary>
    public object? Require(string path) => lua_require?.Call(path) is [var module, ..] ? module : null;

    public bool Exists(string path) => customSearcher.Any(searcher => searcher(path));

    public void Boot()
    {
        if (booted)
        {
            Log.Debug("[LuaModule]has been booted already");
            return;
        }
        Initialize();
        booted = true;
        RetiredEnvironments.DisposeThrough(this);
    }

    public void Reload()
    {
        ReleaseEnvironment();
        Initialize();
    }

    /// <summary>Drops the environment; the next Lua module to boot disposes it once its delegates are released.</summary>
    public void UnLoad()
    {
        var env = Env;
        ReleaseEnvironment();
        if (env is not null)
            RetiredEnvironments.Add(env);
    }

    /// <summary>
    /// A routine that disposes <paramref name="env"/> one frame after it starts; while the environment
    /// refuses (delegates it handed out are alive), it ticks it once per real-time second for up to 60 seconds.
    /// </summary>
    public IEnumerator disposeEnv(LuaEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(env);
        yield return null;
        var id = DisposalIds.Next();
        Log.Info("[LuaModule]开始释放LuaEnv#{0}...", id);
        if (ReferenceEquals(env, Env))
        {
            Log.Error("[LuaModule]释放LuaEnv#{0}失败：{1}", id, InUse);
            yield break;
        }
        var refusal = TryDispose(env);
        if (refusal is null)
        {
            Log.Info("[LuaModule]释放LuaEnv#{0}成功", id);
            yield break;
        }
        Log.Error("[LuaModule]释放LuaEnv#" + refusal + "失败");
        var wait = YielderFactory.WaitForSecondsRealtime(1f);
        var begin = Time.RealTime;
        while (Time.RealTime - begin < DisposeBudgetSeconds)
        {
            yield return wait;
            CollectDroppedDelegates();
            env.Tick();
            if (env.AllDelegatesReleased)
            {
                env.Dispose();
                Log.Info("[LuaModule]释放LuaEnv#{0}成功，耗时{1:F2}秒", id, Time.RealTime - begin);
                yield break;
            }
        }
        Log.Warning("[LuaModule]释放LuaEnv#{0}失败，内存占用{1:F2}M", id, env.MemoryKB / 1024);
    }

    /// <summary>Forgets the module.</summary>
    internal static void Reset() => instance = null;

    private void extendLoader(LuaEnvironment env)
    {
        if (AppConfigManager.Get<AppConfig>().debug_mode)
        {
            var directory = new FromDirectory(PathHelper.GetPersistentDataPath("Lua"));
            env.AddLoader(directory.Read);
            customSearcher.Add(directory.Exists);
        }
        var fileSystem = new FromFileSystem(FileSystem.Default);
        env.AddLoader(fileSystem.Read);
        customSearcher.Add(fileSystem.Exists);
    }

    private void ReleaseEnvironment()
    {
        if (Env is null) return;
        if (Reloading is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Action>())
            {
                // A script's handler belongs to the environment being dropped; kept, it would keep that environment alive.
                if (Env.HandedOut(handler))
                    Reloading -= handler;
                try
                {
                    handler();
                }
                catch (Exception e)
                {
                    Log.Error("[LuaModule]reloading event handler exception:{0}", e);
                }
            }
        }
        lua_require?.Dispose();
        lua_require = null;
        Log.Warning("[LuaModule] 内存占用{0:F2}M", Env.MemoryKB / 1024);
        Env = null;
    }

    private LuaEnvironment CurrentEnv() => Env ?? throw new InvalidOperationException("LuaModule has no Lua environment: it is not initialized or was unloaded");

    /// <summary>Null when <paramref name="env"/> was disposed, else the reason it refused.</summary>
    private static string? TryDispose(LuaEnvironment env)
    {
        CollectDroppedDelegates();
        try
        {
            env.Dispose();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>Delegates that nothing references any more count as alive until the collector has run.</summary>
    private static void CollectDroppedDelegates()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
