using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Chainable shortcuts on loaders: each returns the loader it was given, the typed forms as that type.
/// The untyped forms are the ones scripts call.
/// </summary>
[ScriptFacing]
public static class AssetLoaderBaseExtension
{
    public static AssetLoaderBase AsSync(this AssetLoaderBase loader) => loader.SetMode(LoadMode.Sync);

    public static AssetLoaderBase AsAsync(this AssetLoaderBase loader) => loader.SetMode(LoadMode.Async);

    public static AssetLoaderBase SetMode(this AssetLoaderBase loader, LoadMode mode)
    {
        loader.Mode = mode;
        return loader;
    }

    /// <summary>Starts the loader.</summary>
    public static AssetLoaderBase FluntStart(this AssetLoaderBase loader)
    {
        loader.Start();
        return loader;
    }

    public static AssetLoaderBase OnFinish(this AssetLoaderBase loader, AssetLoaderCallback callback)
    {
        loader.AddFinishCallback(callback);
        return loader;
    }

    public static T OnFinish<T>(this AssetLoaderBase loader, AssetLoaderCallback<T> callback) where T : AssetLoaderBase
    {
        var typed = (T)loader;
        typed.AddFinishCallback(callback);
        return typed;
    }

    public static AssetLoaderBase OnDisposing(this AssetLoaderBase loader, AssetLoaderCallback callback)
    {
        loader.Disposing += callback;
        return loader;
    }

    /// <summary>Adds a <see cref="AssetLoaderBase.Disposing"/> handler that receives the loader as <typeparamref name="T"/>.</summary>
    public static T OnDisposing<T>(this AssetLoaderBase loader, AssetLoaderCallback<T> callback) where T : AssetLoaderBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        var typed = (T)loader;
        typed.Disposing += disposing => callback((T)disposing);
        return typed;
    }

    /// <summary>Sets the retries of a web request loader (texture loaders included).</summary>
    public static AssetLoaderBase SetMaxRetry(this AssetLoaderBase loader, int maxRetry)
    {
        if (loader is not WebRequestLoader web)
            throw new ArgumentException("[" + loader.GetType().Name + "]has no retries to set; only web request loaders do.", nameof(loader));
        web.MaxRetry = maxRetry;
        return loader;
    }
}
