using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The process-wide table of loaders by (loader type, URI). <see cref="Get"/> shares one counted loader per
/// key; <see cref="Put"/> at count 0 disposes it at once or parks it until <see cref="CleanupAll"/>, so a
/// loader released and asked for again in between comes back finished. The tables outlive a game restart:
/// scripts unload them themselves. Main thread only.
/// </summary>
[ScriptFacing]
[WorldState]
public static partial class AssetLoaderPool
{
    private const long SlowPassMilliseconds = 16;
    private const int MaxCleanupPasses = 10;

    private static readonly Dictionary<Type, AssetLoaderCache> mCachedLoaders = [];
    private static readonly HashSet<AssetLoaderBase> mPendingDisposeLoaders = new(ReferenceEqualityComparer.Instance);
    private static readonly List<AssetLoaderBase> mDisposingLoaders = [];

    /// <summary>Times the clean-up passes and <see cref="UnloadAll"/>.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The shared loader of <paramref name="type"/> for <paramref name="uri"/>, with one more count. A parked
    /// loader comes back as it was; one disposed directly is replaced by a fresh loader.
    /// </summary>
    public static AssetLoaderBase Get(Type type, string uri)
    {
        if (type is null) throw new ArgumentNullException(null, "type");
        ArgumentNullException.ThrowIfNull(uri);
        var cache = GetCache(type);
        if (cache.TryGet(uri, out var loader) && !loader.IsDisposed)
        {
            if (mPendingDisposeLoaders.Remove(loader)) loader.Resurrect();
            loader.ChangeRefCount(1);
            return loader;
        }
        loader = cache.CreateLoader(uri);
        AssetLoaderTracer.Trace(loader);
        return loader;
    }

    public static T Get<T>(string uri) where T : AssetLoaderBase => (T)Get(typeof(T), uri);

    /// <summary>Gives one count back; at 0 the loader is parked, or disposed and dropped when <paramref name="immediately"/> is set.</summary>
    public static void Put(AssetLoaderBase? loader, bool immediately = false)
    {
        if (loader is null || loader.IsDisposed) return;
        loader.ChangeRefCount(-1);
        if (loader.RefCount != 0) return;
        if (!immediately)
        {
            mPendingDisposeLoaders.Add(loader);
            return;
        }
        loader.Dispose();
        RemoveFromCache(loader);
    }

    /// <summary>Disposes and drops the loader of <paramref name="type"/> under <paramref name="uri"/> when it is parked; a held one stays.</summary>
    internal static void DiscardParked(Type type, string uri)
    {
        if (!mCachedLoaders.TryGetValue(type, out var cache) || !cache.TryGet(uri, out var loader) || !mPendingDisposeLoaders.Remove(loader))
            return;
        RemoveFromCache(loader);
        loader.Dispose();
    }

    /// <summary>Disposes the parked loaders, pass after pass while disposals park further ones, at most ten passes.</summary>
    public static void CleanupAll()
    {
        for (var pass = 0; pass < MaxCleanupPasses && mPendingDisposeLoaders.Count > 0; pass++)
            Cleanup();
        if (mPendingDisposeLoaders.Count > 0)
            Log.Warning("尝试清理了{0}次，没有清理完成， 异常", MaxCleanupPasses);
    }

    /// <summary>Force-disposes every loader, held or not, including those that disposals put back, and empties the tables.</summary>
    public static void UnloadAll()
    {
        Log.Info("[AssetLoaderPool]卸载所有资源加载器");
        var started = Clock.GetTimestamp();
        for (var loaders = AllCachedLoaders(); loaders.Count > 0; loaders = AllCachedLoaders())
        {
            foreach (var loader in loaders)
            {
                RemoveFromCache(loader);
                loader.Dispose(force: true);
            }
        }
        mCachedLoaders.Clear();
        mDisposingLoaders.Clear();
        mPendingDisposeLoaders.Clear();
        Log.Info("[AssetLoaderPool]耗时:{0}ms", ElapsedMilliseconds(started));
    }

    /// <summary>Forgets every table and pending loader and goes back to the system clock.</summary>
    internal static void Reset()
    {
        mCachedLoaders.Clear();
        mDisposingLoaders.Clear();
        mPendingDisposeLoaders.Clear();
        Clock = TimeProvider.System;
    }

    /// <summary>
    /// One pass over a snapshot of the parked loaders: each leaves its table, then is disposed. Loaders parked
    /// by these disposals wait for the next pass; when a disposal throws, the loaders not yet reached are parked again.
    /// </summary>
    private static void Cleanup()
    {
        var started = Clock.GetTimestamp();
        mDisposingLoaders.Clear();
        mDisposingLoaders.AddRange(mPendingDisposeLoaders);
        mPendingDisposeLoaders.Clear();
        var next = 0;
        try
        {
            while (next < mDisposingLoaders.Count)
            {
                var loader = mDisposingLoaders[next++];
                RemoveFromCache(loader);
                loader.Dispose();
            }
        }
        finally
        {
            for (; next < mDisposingLoaders.Count; next++) mPendingDisposeLoaders.Add(mDisposingLoaders[next]);
            var elapsed = ElapsedMilliseconds(started);
            if (elapsed > SlowPassMilliseconds) Log.Warning("[AssetLoaderPool]清理时间过长->{0}ms", elapsed);
        }
    }

    /// <summary>
    /// Drops, from every loader the pool keeps, the callbacks and handlers that <paramref name="drop"/> picks: those of
    /// a Lua environment a restart dropped, which the pool would otherwise keep alive.
    /// </summary>
    internal static void DropHandlers(Func<Delegate, bool> drop)
    {
        foreach (var loader in AllCachedLoaders().Concat(mPendingDisposeLoaders))
            loader.DropHandlers(drop);
    }

    private static AssetLoaderCache GetCache(Type type)
    {
        if (!mCachedLoaders.TryGetValue(type, out var cache))
        {
            cache = AssetLoaderCache.For(type);
            mCachedLoaders.Add(type, cache);
        }
        return cache;
    }

    /// <summary>Drops the loader from the table of its own type, only when the entry under its URI is this very loader.</summary>
    private static bool RemoveFromCache(AssetLoaderBase loader) =>
        mCachedLoaders.TryGetValue(loader.GetType(), out var cache) && cache.Remove(loader);

    private static List<AssetLoaderBase> AllCachedLoaders() => mCachedLoaders.Values.SelectMany(cache => cache.Loaders).ToList();

    private static long ElapsedMilliseconds(long started) => (long)Clock.GetElapsedTime(started).TotalMilliseconds;
}
