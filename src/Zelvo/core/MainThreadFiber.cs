using Engine;

namespace Zelvo;

/// <summary>
/// The main-thread dispatcher: actions posted from any thread run on the main thread, at once when posted
/// there, otherwise at the next frame's drain. The drain is a per-frame component callback beside the
/// routine runner, so stopping routines never stops it.
/// </summary>
[WorldState(StateLifetime.Generation)]
public sealed class MainThreadFiber : IBootModule
{
    private const string ExecuteFailedFormat = "execute failed -> {0} Stack=\n{1}";

    private static MainThreadFiber? instance;

    private readonly Lock mLockTarget = new();
    private List<Action?> mPendingActions = new(8);
    private List<Action?> mDequeuedActions = new(8);
    private bool mIsInitialized;
    private int mMainThreadId;
    private FrameDrain? drain;

    public string Name => "MainThreadFiber";

    public bool IsInMainThread => Environment.CurrentManagedThreadId == mMainThreadId;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread: inline when called there, else at the next drain.
    /// Dropped silently when no dispatcher is booted. A failure is logged, never thrown to the caller.
    /// </summary>
    public static void Execute(Action? action) => TryExecute(action);

    /// <summary>As <see cref="Execute"/>; false when the action was dropped because no dispatcher is booted.</summary>
    internal static bool TryExecute(Action? action)
    {
        var fiber = Volatile.Read(ref instance);
        if (fiber is null) return false;
        if (fiber.IsInMainThread)
        {
            Run(action);
            return true;
        }
        lock (fiber.mLockTarget)
            fiber.mPendingActions.Add(action);
        return true;
    }

    public void Boot()
    {
        Initialize();
        Volatile.Write(ref instance, this);
    }

    public void Initialize()
    {
        if (mIsInitialized) return;
        mMainThreadId = Environment.CurrentManagedThreadId;
        drain = Coroutine.RunnerObject().AddComponent<FrameDrain>();
        drain.Fiber = this;
        mIsInitialized = true;
    }

    public void Reload()
    {
    }

    public void UnLoad()
    {
        Clear();
        Volatile.Write(ref instance, null);
        EngineObject.Destroy(drain);
        drain = null;
        mIsInitialized = false;
    }

    /// <summary>Drops every action not yet drained.</summary>
    public void Clear()
    {
        lock (mLockTarget)
            mPendingActions.Clear();
    }

    /// <summary>
    /// Runs, in order, every action posted from other threads before this call. The two lists trade places
    /// under the lock, so posting threads wait for a swap only, never for the actions to run.
    /// </summary>
    internal void Drain()
    {
        lock (mLockTarget)
            (mPendingActions, mDequeuedActions) = (mDequeuedActions, mPendingActions);
        for (var i = 0; i < mDequeuedActions.Count; i++)
            Run(mDequeuedActions[i]);
        mDequeuedActions.Clear();
    }

    /// <summary>Forgets the booted dispatcher without touching the scene.</summary>
    internal static void Reset() => instance = null;

    private static void Run(Action? action)
    {
        try
        {
            (action ?? throw new ArgumentNullException(nameof(action), "A null action was posted."))();
        }
        catch (Exception e)
        {
            Log.Error(ExecuteFailedFormat, e.Message, e.StackTrace);
        }
    }

    /// <summary>Drains its dispatcher once per frame.</summary>
    internal sealed class FrameDrain : Behaviour
    {
        internal MainThreadFiber? Fiber { get; set; }

        protected override void Update() => Fiber?.Drain();
    }
}
