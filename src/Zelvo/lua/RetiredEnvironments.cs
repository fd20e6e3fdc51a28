using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Lua environments dropped by a restart's unload, kept across the restart until the next Lua module boots. It lets
/// go of the objects their scripts held (the ended generation's objects, whose listeners would keep them alive) and of
/// the callbacks they left on the loaders the pool keeps across the restart, and disposes them through <see cref="LuaModule.disposeEnv"/>, which waits for delegates still held elsewhere. Main thread only.
/// </summary>
[WorldState]
internal static class RetiredEnvironments
{
    private static readonly List<LuaEnvironment> Waiting = [];

    public static void Add(LuaEnvironment env) => Waiting.Add(env);

    /// <summary>Hands every waiting environment to <paramref name="module"/>'s disposal on the routine runner.</summary>
    public static void DisposeThrough(LuaModule module)
    {
        if (Waiting.Count == 0 || Coroutine.Instance is null)
            return;
        foreach (var env in Waiting)
        {
            if (env.IsDisposed)
                continue;
            env.ReleaseObjects();
            AssetLoaderPool.DropHandlers(env.HandedOut);
            Coroutine.StartNew(module.disposeEnv(env));
        }
        Waiting.Clear();
    }

    internal static void Reset() => Waiting.Clear();
}
