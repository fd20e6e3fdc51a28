using System.Collections.Concurrent;
using Engine.Fixtures.Net;

namespace Zelvo.Tests.Net;

/// <summary>Stands in for the main-thread dispatcher: actions posted from any thread run when the test drains them.</summary>
internal sealed class ManualMainThread
{
    private readonly ConcurrentQueue<Action> mPending = new();
    private readonly SemaphoreSlim mPosted = new(0);

    private volatile int mRunningThreadId;

    /// <summary>True on the thread that is running a posted action.</summary>
    public bool IsRunningHere => mRunningThreadId == Environment.CurrentManagedThreadId;

    public int PendingCount => mPending.Count;

    public void Post(Action action)
    {
        mPending.Enqueue(action);
        mPosted.Release();
    }

    /// <summary>Runs posted actions, waiting for more as needed, until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done)
    {
        while (!done())
        {
            Wait();
            mPending.TryDequeue(out var action);
            mRunningThreadId = Environment.CurrentManagedThreadId;
            try
            {
                action!();
            }
            finally
            {
                mRunningThreadId = 0;
            }
        }
    }

    /// <summary>Waits until at least one action is queued, without running it.</summary>
    public void WaitForPosted()
    {
        Wait();
        mPosted.Release();
    }

    private void Wait()
    {
        if (!mPosted.Wait(LoopbackServer.WaitBound))
        {
            throw new TimeoutException("Nothing was posted to the main thread.");
        }
    }
}
