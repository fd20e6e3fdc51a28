using System.Collections;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// A shared, reference-counted loader of one thing named by <see cref="Uri"/>. The pool hands it out and
/// takes it back; subclasses load in <see cref="OnStart"/>, call <see cref="Finish"/> once per load, and
/// release what they hold in <see cref="OnDispose"/>. Load failures finish with <see cref="Error"/> set,
/// logged once; count misuse is warned about, not refused. Main thread only.
/// </summary>
[ScriptFacing]
public abstract class AssetLoaderBase : IAssetLoader
{
    private readonly FinishCallbacks mFinishCallbacks = new();
    private LoadMode mMode = LoadMode.Async;
    private int mRefCount;
    private float progress;
    private bool mIsResurrected;

    /// <summary>Raised with the loader at the beginning of disposal; a failing handler is logged.</summary>
    public event AssetLoaderCallback? Disposing;

    /// <summary>Raised with the loader once disposal has completed; a failing handler's error propagates.</summary>
    public event AssetLoaderCallback? Disposed;

    public string? Error { get; protected set; }

    public bool IsDone { get; private set; }

    /// <summary>0 until the load finishes, then 1; subclasses may report finer progress.</summary>
    public virtual float Progress => progress;

    public object? Result { get; private set; }

    public string Uri { get; internal set; } = string.Empty;

    public bool IsStarted { get; private set; }

    public bool IsDisposed { get; private set; }

    public int RefCount => mRefCount;

    public bool IsReadyForDisposal => mRefCount == 0;


    /// <summary>Changing the mode while a load runs is stored but warned about.</summary>
    public LoadMode Mode
    {
        get => mMode;
        set
        {
            if (value == mMode) return;
            if (IsStarted && !IsDone)
                Log.Warning("[{0}]change LoadMode as {1} at load time may cause potential errors.Uri={2}", GetType().Name, value.ToString(), Uri);
            mMode = value;
        }
    }

    /// <summary>Set when the loader was taken back out of the pool's pending disposals; it changes nothing.</summary>
    internal bool IsResurrected => mIsResurrected;

    /// <summary>
    /// Starts the load once. A finished loader instead calls, before this returns, every callback added since
    /// its last run; a loader under way does nothing.
    /// </summary>
    public void Start()
    {
        if (IsDone)
        {
            mFinishCallbacks.Run(this);
            return;
        }
        if (IsStarted) return;
        IsStarted = true;
        try
        {
            OnStart();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void AddFinishCallback(AssetLoaderCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        mFinishCallbacks.Add(callback, loader => callback(loader));
    }

    public void AddFinishCallback<T>(AssetLoaderCallback<T> callback) where T : AssetLoaderBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        mFinishCallbacks.Add(callback, loader => callback((T)loader));
    }

    public void RemoveFinishCallback(AssetLoaderCallback callback) => mFinishCallbacks.Remove(callback);

    public void RemoveFinishCallback<T>(AssetLoaderCallback<T> callback) where T : AssetLoaderBase =>
        mFinishCallbacks.Remove(callback);

    /// <summary>
    /// Releases the loader once: its waiting callbacks are dropped uncalled, <see cref="Disposing"/> and
    /// <see cref="OnDispose"/> run (each failure logged, neither skipping the other), then <see cref="Disposed"/>.
    /// Disposing a loader somebody still holds warns unless <paramref name="force"/> is set.
    /// </summary>
    public void Dispose(bool force = false)
    {
        if (IsDisposed) return;
        if (mRefCount > 0 && !force)
            Log.Warning("[{0}]正在释放一个引用计数不为0的加载器 ref={1} uri={2}", GetType().Name, mRefCount, Uri);
        mFinishCallbacks.Clear();
        Guarded(() => Disposing?.Invoke(this));
        Guarded(OnDispose);
        IsDisposed = true;
        Disposed?.Invoke(this);
    }

    public void Resurrect() => mIsResurrected = true;

    /// <summary>For scripts that keep counts themselves: sets <see cref="Uri"/> and takes one count.</summary>
    public void CreateFromPool(string uri)
    {
        Uri = uri;
        ChangeRefCount(1);
    }

    public void GetFromPool() => ChangeRefCount(1);

    public void ReturnToPool() => ChangeRefCount(-1);

    /// <summary>Changes the count; a negative result is warned about and stays.</summary>
    internal void ChangeRefCount(int delta)
    {
        mRefCount += delta;
        if (mRefCount < 0)
            Log.Warning("[{0}]引用计数异常 {1} -> {2}", GetType().Name, Uri, mRefCount);
    }

    protected virtual void OnStart()
    {
    }

    /// <summary>Releases what the load holds. Overrides end by calling the base, which forgets the result.</summary>
    protected virtual void OnDispose()
    {
        Result = null;
        IsDone = false;
    }

    /// <summary>Ends a load: a non-empty error is logged, the outcome stored, and the finish callbacks run.</summary>
    protected void Finish(string? error, object? result)
    {
        if (!string.IsNullOrEmpty(error)) Log.Error((object)error);
        Error = error;
        progress = 1f;
        Result = result;
        IsDone = true;
        mFinishCallbacks.Run(this);
    }

    /// <summary>Drops the finish callbacks and disposal handlers that <paramref name="drop"/> picks, uncalled.</summary>
    internal void DropHandlers(Func<Delegate, bool> drop)
    {
        mFinishCallbacks.RemoveWhere(drop);
        Disposing = Without(Disposing, drop);
        Disposed = Without(Disposed, drop);
    }

    private static AssetLoaderCallback? Without(AssetLoaderCallback? handlers, Func<Delegate, bool> drop)
    {
        if (handlers is null) return null;
        foreach (var handler in handlers.GetInvocationList())
            if (drop(handler)) handlers -= (AssetLoaderCallback)handler;
        return handlers;
    }

    /// <summary>Starts a load routine on the routine runner; a failure inside it finishes this loader with its message.</summary>
    protected Routine StartRoutine(IEnumerator routine) => Coroutine.StartNew(new GuardedLoad(this, routine));

    /// <summary>Finishes a load that failed unexpectedly with the failure as its error; nothing once finished or disposed.</summary>
    internal void Fail(Exception failure)
    {
        if (IsDone || IsDisposed) return;
        Finish("[" + GetType().Name + "]" + Uri + " failed to load: " + failure.GetType().Name + ": " + failure.Message, null);
    }

    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error((object)("[" + GetType().Name + "]释放资源异常 " + e.Message + " stack=\n" + e.StackTrace));
        }
    }
}
